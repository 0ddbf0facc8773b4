/*
 * Maps layer numbers to names and back for LayerMask, with the built-in names filled in at
 * construction and closed to change afterwards.
 */
namespace NorvexVR.Engine;

/// <summary>The 32 layer names of one engine run.</summary>
internal sealed class LayerNames
{
    readonly string[] names = new string[32];
    /// <summary>
    /// Must list the same layers the constructor names, since SetName refuses exactly these.
    /// </summary>
    static readonly int[] builtIn = [0, 1, 2, 4, 5];

    public LayerNames()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    /// <summary>
    /// Case-sensitive; SetName accepts duplicates, and the lowest layer with the name wins.
    /// </summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>
    /// The unsigned cast turns negative layers into large numbers, so one comparison checks both
    /// ends.
    /// </summary>
    public string LayerToName(int layer) => (uint)layer < 32 ? names[layer] : "";

    public void SetName(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
        if (Array.IndexOf(builtIn, layer) >= 0) throw new ArgumentException($"Layer {layer} is built in and keeps its name '{names[layer]}'.", nameof(layer));
        names[layer] = name ?? "";
    }
}
