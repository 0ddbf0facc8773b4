namespace Dll_Project;

/// <summary>A script class that is not a hosted base.</summary>
public class NotHosted
{
}
