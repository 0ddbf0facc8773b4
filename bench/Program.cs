using BenchmarkDotNet.Running;

namespace NorvexVR.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // The room load run measures its own figures; it needs no benchmark harness around it.
        if (args is ["room-fanout", ..])
        {
            Room.RoomFanOutBenchmarks.Report(Console.Out);
            return;
        }
        if (args is ["cloud-stick", ..])
        {
            Console.WriteLine(CloudRender.CloudStickSoak.Run());
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
