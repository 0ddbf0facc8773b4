namespace NorvexVR.KodFileSystem;

/// <summary>A drive reply: <see cref="code"/> as text, the server's time and the data of type <typeparamref name="T"/>.</summary>
public class KodResponse<T>
{
    public string? code;
    public float use_time;
    public T? data;
}
