namespace NorvexVR.Client.ScriptHost;

/// <summary>
/// Loads a scene or instance library into its prepared domain: a domain whose tables hold redirections gets
/// its library rewritten by them first, and never loads the bytes unrewritten.
/// </summary>
internal static class ScriptLibraryLoader
{
    /// <summary>Loads the library; a failure is logged as one error line and the domain stays empty.</summary>
    public static void Load(ScriptDomain domain, byte[]? dll, byte[]? pdb, string failureLine)
    {
        try
        {
            if (dll is null) throw new ArgumentNullException(nameof(dll), "No library bytes.");
            if (pdb is { Length: 0 }) pdb = null;
            var redirections = domain.Tables.MethodRedirections;
            if (redirections.Count > 0)
            {
                if (pdb is not null && !ScriptDomain.IsPortablePdb(pdb))
                {
                    NorvexVR.Engine.Debug.LogWarning($"Script domain '{domain.Name}': the debug symbols are not a portable PDB; loading without them.");
                    pdb = null;
                }
                (dll, pdb, _) = ScriptGuardRewriter.Rewrite(dll, pdb, redirections);
            }
            domain.LoadAssembly(new MemoryStream(dll, writable: false), pdb is null ? null : new MemoryStream(pdb, writable: false));
        }
        catch (Exception e)
        {
            NorvexVR.Engine.Debug.LogError(failureLine + " " + e.Message);
        }
    }
}
