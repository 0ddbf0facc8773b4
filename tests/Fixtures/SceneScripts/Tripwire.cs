namespace Dll_Project;

/// <summary>A class that is no hosted base and counts its constructions: a scene naming it must not construct it.</summary>
public class Tripwire
{
    public static int Constructed;

    public Tripwire() => Constructed++;
}
