namespace NorvexVR.Platform.Android;

/// <summary>The Android host application that may embed the client: its classes are reached by name.</summary>
public interface IAndroidHost
{
    /// <summary>Makes an object of the host class <paramref name="className"/> (no constructor arguments) and calls its class method <paramref name="method"/> with one text.</summary>
    void CallStatic(string className, string method, string text);
}
