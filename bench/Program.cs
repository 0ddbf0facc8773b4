/*
 * Picks one measurement by the first command-line argument, runs it and returns; when no name
 * matches, the arguments go to BenchmarkDotNet. Runs that return a text have it printed here,
 * while three others are bracketed by Goals.Begin and Goals.End with an empty list, since they
 * have no benchmark summaries to hand over. The fallback passes the summaries of its run to
 * Goals.End instead.
 */
using BenchmarkDotNet.Running;

namespace NorvexVR.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The room load run measures its own figures; it needs no benchmark harness around it.
        if (args is ["room-fanout", ..])
        {
            // A second argument counts only if it parses and exceeds 1, so "room-fanout 1" and
            // "room-fanout abc" both run with the default of 500.
            int members = args.Length > 1 && int.TryParse(args[1], out int n) && n > 1 ? n : Room.RoomFanOutBenchmarks.Members;
            Room.RoomFanOutBenchmarks.Report(Console.Out, members);
            return;
        }
        if (args is ["hostile-room", ..])
        {
            Console.WriteLine(Room.HostileRoomSoak.Run());
            return;
        }
        if (args is ["cloud-channels", ..])
        {
            Console.WriteLine(CloudRender.CloudChannelSoak.Run());
            return;
        }
        if (args is ["cloud-stick", ..])
        {
            Console.WriteLine(CloudRender.CloudStickSoak.Run());
            return;
        }
        if (args is ["game-share-push", ..])
        {
            Console.WriteLine(Share.GameSharePushSoak.Run());
            return;
        }
        if (args is ["desktop-share", ..])
        {
            Console.WriteLine(Share.DesktopShareRelaySoak.Run());
            return;
        }
        if (args is ["voice-frames", ..])
        {
            Console.WriteLine(Voice.VoiceFrameBenchmarks.Run());
            return;
        }
        if (args is ["video-playback", ..])
        {
            Goals.Begin();
            Media.VideoPlaybackSoak.Run();
            Goals.End([]);
            return;
        }
        if (args is ["capture", ..])
        {
            Goals.Begin();
            Media.CaptureSoak.Run();
            Goals.End([]);
            return;
        }
        if (args is ["room-frame", ..])
        {
            Goals.Begin();
            // Falls back to 300 only when the argument is missing or not an integer; zero and
            // negative numbers are passed on.
            Room.RoomFrameDraw.Run(args.Length > 1 && int.TryParse(args[1], out int n) ? n : 300);
            Goals.End([]);
            return;
        }
        Goals.Begin();
        Goals.End(BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args));
    }
}
