using System.Reflection;

// The same source builds the system-scripts and the scene-library fixtures.
#if MAIN_DOMAIN
namespace HotFix_Project;
#else
namespace Dll_Project;
#endif

/// <summary>The recording and failing shared by the fixture classes that override every hook.</summary>
public static class Hooks
{
    public static void Record(object script, string hook, object?[] args)
    {
        var t = script.GetType();
        ((List<(string, object?[])>)t.GetField("Calls")!.GetValue(script)!).Add((hook, args));
        var fail = t.GetField("FailNext")!;
        if ((string?)fail.GetValue(script) != hook) return;
        fail.SetValue(script, null);
        throw new InvalidOperationException("refused by " + hook);
    }
}
