using NorvexVR.Engine;

namespace NorvexVR.Tests.ScriptHost;

public sealed class MessagePipeTests : EngineTest
{
    readonly LogCapture log = new();

    public override void Dispose()
    {
        log.Dispose();
        ILManager.appdomain = null;
        ILManager.assembly = null;
        base.Dispose();
    }

    static HotfixMessagePipe NewPipe() => new SceneObject("Pipe").AddComponent<HotfixMessagePipe>();

    [Fact]
    public void Calls_by_name_reach_the_script_functions_with_arguments_unchanged()
    {
        var pipe = NewPipe();
        new SceneObject("SceneStart").AddComponent<ILManager>().LoadHotFixAssemblyBytes(BuiltinScripts.Dll, BuiltinScripts.Pdb);

        Assert.Same(pipe, HotfixMessagePipe.Instance);
        Assert.StartsWith("&id=", (string)pipe.CallHotfixFunction("GetRoomConnectParamters")!);
        Assert.Equal("none", pipe.CallHotfixFunction("CountArguments"));
        Assert.Equal("0", pipe.CallHotfixFunction("CountArguments", []));
        Assert.Equal("2", pipe.CallHotfixFunction("CountArguments", ["a", true]));
        Assert.Equal(3, pipe.GetData("user_identity"));
        pipe.SetData("nowfilekind", "1");
        Assert.Equal("1", pipe.GetData("nowfilekind"));
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Error);
    }

    [Theory]
    [InlineData("SetData", "HotfixMessagePipe SetData null key ")]
    [InlineData("GetData", "HotfixMessagePipe GetData null key ")]
    [InlineData("CallHotfixFunction", "HotfixMessagePipe CallHotfixFunction null funname ")]
    public void Without_script_functions_each_call_logs_one_error_and_answers_none(string operation, string text)
    {
        var pipe = NewPipe();
        object? Call(string name) => operation switch
        {
            "SetData" => Nothing(() => pipe.SetData(name, 1)),
            "GetData" => pipe.GetData(name),
            _ => pipe.CallHotfixFunction(name, [true]),
        };

        Assert.Null(Call("ExitRoom"));
        Assert.Null(Call("ExitRoom"));

        Assert.Equal(2, log.Count(text + "ExitRoom", LogType.Error));
    }

    static object? Nothing(Action a)
    {
        a();
        return null;
    }

    [Fact]
    public void A_later_installation_replaces_the_earlier_one_and_script_errors_reach_the_caller()
    {
        var pipe = NewPipe();
        pipe.CallFunction = (_, _) => "first";
        pipe.CallFunction = (name, args) => name == "boom" ? throw new InvalidOperationException("script") : args;

        object?[] args = [1];
        Assert.Same(args, pipe.CallHotfixFunction("Echo", args));
        Assert.Null(pipe.CallHotfixFunction("Echo"));
        Assert.Equal("script", Assert.Throws<InvalidOperationException>(() => pipe.CallHotfixFunction("boom")).Message);
    }

    [Fact]
    public void The_open_file_message_is_heard_from_the_first_frame()
    {
        NewPipe();
        Assert.False(MessageDispatcher.HasListener("OnOpenFileBySystemApp"));
        Host.Step(1);
        Assert.Equal(1, MessageDispatcher.ListenerCount("OnOpenFileBySystemApp"));
        MessageDispatcher.Post("OnOpenFileBySystemApp", this, "/tmp/file.pdf");
    }
}
