/*
 * Turns one load run into console output and an exit code: 0 for help, met targets or no target, 1
 * for a missed target, 2 for a bad argument or an IOException from the run. Options are parsed
 * before anything is started.
 */
namespace NorvexVR.Tools.RoomLoad;

/// <summary>Loads a room server with many members sending poses and reports its CPU and the delivery latency.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--help" or "-h"])
        {
            Console.WriteLine(RoomLoadOptions.Usage);
            return 0;
        }
        RoomLoadOptions options;
        try { options = RoomLoadOptions.FromArgs(args); }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("RoomLoad: " + e.Message);
            Console.Error.WriteLine(RoomLoadOptions.Usage);
            return 2;
        }
        RoomLoadResult result;
        try { result = RoomLoadRun.Run(options, Console.Out); }
        catch (IOException e)
        {
            Console.Error.WriteLine("RoomLoad: " + e.Message);
            return 2;
        }
        Console.WriteLine(result);
        string verdict = result.Verdict(options);
        Console.WriteLine(verdict);
        // The exit code hangs on the text Verdict returns, so its "missed" prefix and this test
        // must change together.
        return verdict.StartsWith("missed", StringComparison.Ordinal) ? 1 : 0;
    }
}
