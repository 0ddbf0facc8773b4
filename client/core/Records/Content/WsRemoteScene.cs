/*
 * Maps one remote scene to a SQLite row, with the public properties as columns.
 */
using SQLite;

namespace NorvexVR.Caches;

/// <summary>The scene cache's record of a remote scene.</summary>
public class WsRemoteScene
{
    /// <summary>
    /// Makes id unique in the table, so a plain insert of a second row with the same id fails.
    /// </summary>
    [PrimaryKey]
    public string? id { get; set; }
    public string? name { get; set; }
    public string? path { get; set; }
    public string? version { get; set; }
    public string? intro { get; set; }
    public string? icon { get; set; }
    public string? bundle { get; set; }
    public string? localpath { get; set; }
    public string? Time { get; set; }
}
