namespace NorvexVR.Platform.Android;

/// <summary>An Android host that can also read static text fields of its classes.</summary>
public interface IAndroidStaticFields
{
    /// <summary>The static text field <paramref name="field"/> of <paramref name="className"/>; throws when it cannot be read.</summary>
    string? GetStaticString(string className, string field);
}
