using System.Text;

namespace NorvexVR.Tools.SdkGen;

/// <summary>
/// Reads the SDK catalogue (events, modules, listeners, commands; one row per line, cells split at " | ")
/// and writes the C# members generated from it. The output is checked in; a test regenerates it and
/// compares.
/// </summary>
public static class SdkCatalogue
{
    public sealed record Param(string Type, string Name);
    public sealed record EventRow(string Name, IReadOnlyList<Param> Params, string Raiser, string Module);
    public sealed record ModuleRow(string Name, bool Registered);
    public sealed record ListenerRow(string Module, string Message, string Data, string Event, string Leading, bool Static = false);
    public sealed record CommandRow(string Module, string Result, string Name, IReadOnlyList<Param> Params,
        bool Custom, string Message, string Sender, string Data, string Delay, bool ModuleOnly = false);
    public sealed record ForwardRow(string Result, string Name, IReadOnlyList<Param> Params, string Call, bool Static = false);
    public sealed record AccessorRow(string Getter, string Setter, string SetterParam, string Field, string Type,
        bool Static, bool Secret);

    /// <summary>Facade commands that post by themselves rather than through a module.</summary>
    public const string FacadeModule = "VEVuzezo";

    public const string OutputFolder = "Generated";

    /// <summary>The generated files (name inside <see cref="OutputFolder"/>, text) from the catalogue folder.</summary>
    public static IReadOnlyList<(string Name, string Text)> Generate(string catalogueDir)
    {
        var events = ReadRows(Path.Combine(catalogueDir, "events.txt"), 4, 4).Select(c =>
            new EventRow(c[0], ParseParams(c[1]), c[2], c[3])).ToList();
        var modules = ReadRows(Path.Combine(catalogueDir, "modules.txt"), 2, 2).Select(c =>
            new ModuleRow(c[0], c[1] switch
            {
                "registered" => true,
                "script" => false,
                _ => throw new FormatException($"modules.txt: unknown kind '{c[1]}' of {c[0]}"),
            })).ToList();
        var listeners = ReadRows(Path.Combine(catalogueDir, "listeners.txt"), 4, 5).Select(c =>
        {
            bool isStatic = c[1].StartsWith("static ");
            return new ListenerRow(c[0], isStatic ? c[1]["static ".Length..] : c[1], c[2], c[3], c.Length > 4 ? c[4] : "", isStatic);
        }).ToList();
        var commands = ReadRows(Path.Combine(catalogueDir, "commands.txt"), 3, 6).Select(ParseCommand).ToList();
        var forwards = ReadRows(Path.Combine(catalogueDir, "forwards.txt"), 2, 2).Select(ParseForward).ToList();
        var accessors = ReadRows(Path.Combine(catalogueDir, "accessors.txt"), 5, 5).Select(ParseAccessor).ToList();

        var byName = events.ToDictionary(e => e.Name);
        var moduleNames = modules.Select(m => m.Name).ToHashSet();
        foreach (var l in listeners)
        {
            if (!moduleNames.Contains(l.Module)) throw new FormatException($"listeners.txt: unknown module {l.Module}");
            if (!byName.ContainsKey(l.Event)) throw new FormatException($"listeners.txt: unknown event {l.Event}");
        }
        foreach (var c in commands)
            if (!moduleNames.Contains(c.Module) && c.Module != FacadeModule) throw new FormatException($"commands.txt: unknown module {c.Module}");
        foreach (var e in events)
            if (!moduleNames.Contains(e.Module)) throw new FormatException($"events.txt: unknown module {e.Module}");

        return
        [
            ("VEVuzezo.Events.g.cs", EventsFile(events)),
            ("VEVuzezo.Commands.g.cs", FacadeCommandsFile(commands, forwards)),
            ("VEVuzezo.Accessors.g.cs", AccessorsFile(accessors)),
            ("Modules.g.cs", ModulesFile(modules, listeners, commands, byName)),
        ];
    }

    internal static List<string[]> ReadRows(string path, int min, int max)
    {
        var rows = new List<string[]>();
        int no = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            no++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line.EndsWith('|')) line += " ";
            var cells = line.Split(" | ").Select(s => s.Trim()).ToArray();
            if (cells.Length < min || cells.Length > max)
                throw new FormatException($"{Path.GetFileName(path)} line {no}: {cells.Length} cells, expected {min} to {max}");
            rows.Add(cells);
        }
        return rows;
    }

    static List<Param> ParseParams(string text)
    {
        var list = new List<Param>();
        if (text.Trim().Length == 0) return list;
        // Split at commas outside angle brackets.
        int depth = 0, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] == '<') depth++;
            else if (i < text.Length && text[i] == '>') depth--;
            else if (i == text.Length || (text[i] == ',' && depth == 0))
            {
                var p = text[start..i].Trim();
                int sp = p.LastIndexOf(' ');
                if (sp < 0) throw new FormatException($"parameter without a name: '{p}'");
                list.Add(new Param(p[..sp].Trim(), p[(sp + 1)..]));
                start = i + 1;
            }
        }
        return list;
    }

    static CommandRow ParseCommand(string[] c)
    {
        var sig = c[1];
        bool moduleOnly = sig.StartsWith("module-only ");
        if (moduleOnly) sig = sig["module-only ".Length..];
        int open = sig.IndexOf('('), close = sig.LastIndexOf(')');
        var head = sig[..open].Trim();
        int sp = head.LastIndexOf(' ');
        var result = head[..sp].Trim();
        var name = head[(sp + 1)..];
        var ps = ParseParams(sig[(open + 1)..close]);
        if (c[2] == "custom") return new CommandRow(c[0], result, name, ps, true, "", "", "", "", moduleOnly);
        if (c.Length != 6) throw new FormatException($"commands.txt: {name} needs message, sender, data and delay");
        return new CommandRow(c[0], result, name, ps, false, c[2], c[3], c[4], c[5], moduleOnly);
    }

    static (string Result, string Name, List<Param> Params) ParseSignature(string sig)
    {
        int open = sig.IndexOf('('), close = sig.LastIndexOf(')');
        var head = sig[..open].Trim();
        int sp = head.LastIndexOf(' ');
        return (head[..sp].Trim(), head[(sp + 1)..], ParseParams(sig[(open + 1)..close]));
    }

    static ForwardRow ParseForward(string[] c)
    {
        bool isStatic = c[0].StartsWith("static ");
        var (result, name, ps) = ParseSignature(isStatic ? c[0]["static ".Length..] : c[0]);
        return new ForwardRow(result, name, ps, c[1], isStatic);
    }

    static AccessorRow ParseAccessor(string[] c)
    {
        var flags = c[4].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        bool isStatic = flags.Contains("static");
        if (!isStatic && !flags.Contains("instance"))
            throw new FormatException($"accessors.txt: {c[2]} must be static or instance");
        string setter = "", param = "";
        if (c[1] != "none")
        {
            var sp = c[1].Split(' ', 2);
            if (sp.Length != 2) throw new FormatException($"accessors.txt: setter '{c[1]}' needs a parameter name");
            (setter, param) = (sp[0], sp[1]);
        }
        return new AccessorRow(c[0] == "none" ? "" : c[0], setter, param, c[2], c[3], isStatic, flags.Contains("secret"));
    }

    static string Header() =>
        "// <auto-generated>Written by tools/sdkgen from client/sdk/catalogue; edit the catalogue, not this file.</auto-generated>\n" +
        "#nullable enable\n" +
        "using NorvexVR.Engine;\n" +
        "using QuenbySDK.Data;\n" +
        "using QuenbySDK.Enume;\n\n" +
        "namespace QuenbySDK;\n\n";

    static string HandlerType(IReadOnlyList<Param> ps) =>
        ps.Count == 0 ? "Action" : "Action<" + string.Join(", ", ps.Select(p => p.Type)) + ">";

    // A parameter list as a cref names it: no nullable marks, generic arguments in braces.
    static string Cref(IReadOnlyList<Param> ps) =>
        "(" + string.Join(", ", ps.Select(p => p.Type.Replace("?", "").Replace('<', '{').Replace('>', '}'))) + ")";

    static string ParamList(IReadOnlyList<Param> ps) => string.Join(", ", ps.Select(p => p.Type + " " + p.Name));
    static string ArgList(IReadOnlyList<Param> ps) => string.Join(", ", ps.Select(p => p.Name));

    static string EventsFile(List<EventRow> events)
    {
        var sb = new StringBuilder(Header());
        sb.Append("public partial class VEVuzezo\n{\n");
        sb.Append($"    /// <summary>How many script events the facade offers.</summary>\n");
        sb.Append($"    public const int EventCount = {events.Count};\n\n");
        foreach (var e in events)
        {
            var ht = HandlerType(e.Params);
            sb.Append($"    {ht}[] _{e.Name} = [];\n\n");
            sb.Append($"    /// <summary>Script event raised by {e.Module} through <see cref=\"{e.Raiser}{Cref(e.Params)}\"/>.</summary>\n");
            sb.Append($"    public event {ht}? {e.Name}\n    {{\n");
            sb.Append($"        add => HandlerList.Add(ref _{e.Name}, value);\n");
            sb.Append($"        remove => HandlerList.Remove(ref _{e.Name}, value);\n    }}\n\n");
            sb.Append($"    /// <summary>Raises <see cref=\"{e.Name}\"/>: every handler, newest first; a failing handler is logged.</summary>\n");
            sb.Append($"    public void {e.Raiser}({ParamList(e.Params)})\n    {{\n");
            sb.Append($"        var list = _{e.Name};\n");
            sb.Append("        for (int i = list.Length - 1; i >= 0; i--)\n");
            sb.Append($"            try {{ list[i]({ArgList(e.Params)}); }}\n");
            sb.Append("            catch (Exception ex) { HandlerList.LogFailure(FacadeFailurePrefix, ex, list[i]); }\n");
            sb.Append("    }\n\n");
        }
        sb.Append("    /// <summary>Every event's current handler list, in declaration order.</summary>\n");
        sb.Append("    internal Delegate[][] EventHandlerLists() =>\n    [\n");
        foreach (var e in events) sb.Append($"        _{e.Name},\n");
        sb.Append("    ];\n\n");
        sb.Append("    void DropHandlersOf(object? target, string? sdkclass)\n    {\n");
        foreach (var e in events)
            sb.Append($"        HandlerList.Drop(ref _{e.Name}, target, sdkclass);\n");
        sb.Append("    }\n}\n");
        return sb.ToString();
    }

    static string FacadeCommandsFile(List<CommandRow> commands, List<ForwardRow> forwards)
    {
        var sb = new StringBuilder(Header());
        sb.Append("public partial class VEVuzezo\n{\n");
        foreach (var c in commands.Where(c => !c.ModuleOnly))
        {
            if (c.Module == FacadeModule)
            {
                if (c.Custom) continue;
                sb.Append($"    /// <summary>Posts {Describe(c.Message)}.</summary>\n");
                sb.Append($"    public {c.Result} {c.Name}({ParamList(c.Params)}) =>\n");
                sb.Append($"        MessageDispatcher.Post({MessageName(c.Message)}, {Value(c.Sender)}, {Value(c.Data)}, {c.Delay});\n\n");
                continue;
            }
            var call = $"{c.Module}.{c.Name}({ArgList(c.Params)})";
            sb.Append($"    /// <summary>Forwards to <see cref=\"{c.Module}.{c.Name}{Cref(c.Params)}\"/>.</summary>\n");
            sb.Append($"    public {c.Result} {c.Name}({ParamList(c.Params)}) => {call};\n\n");
        }
        foreach (var f in forwards)
        {
            var target = f.Call[..f.Call.IndexOf('(')];
            // An overloaded target is named with the parameters of the overload the call's argument count picks.
            string args = f.Call[(f.Call.IndexOf('(') + 1)..f.Call.LastIndexOf(')')];
            int argCount = args.Trim().Length == 0 ? 0 : args.Split(',').Length;
            var named = commands.Where(c => $"{c.Module}.{c.Name}" == target).ToList();
            if (named.Count > 1 && named.FirstOrDefault(c => c.Params.Count == argCount) is { } picked) target += Cref(picked.Params);
            sb.Append($"    /// <summary>Calls <see cref=\"{target}\"/> as {f.Call.Replace("\"", "")}.</summary>\n");
            sb.Append($"    public {(f.Static ? "static " : "")}{f.Result} {f.Name}({ParamList(f.Params)}) => {f.Call};\n\n");
        }
        TrimEnd(sb);
        sb.Append("}\n");
        return sb.ToString();
    }

    static string ModulesFile(List<ModuleRow> modules, List<ListenerRow> listeners, List<CommandRow> commands,
        Dictionary<string, EventRow> events)
    {
        var sb = new StringBuilder(Header());
        sb.Append("public partial class VEVuzezo\n{\n");
        sb.Append("    /// <summary>A new module of each registered class, in registration order.</summary>\n");
        sb.Append("    static List<SDKMessageBase> NewModules() =>\n    [\n");
        foreach (var m in modules.Where(m => m.Registered)) sb.Append($"        new {m.Name}(),\n");
        sb.Append("    ];\n}\n");
        foreach (var m in modules)
        {
            var own = listeners.Where(l => l.Module == m.Name).ToList();
            sb.Append($"\n/// <summary>SDK module {m.Name}{(m.Registered ? "" : "; not built by the facade, a script constructs it")}.</summary>\n");
            sb.Append($"public partial class {m.Name} : SDKMessageBase\n{{\n");
            sb.Append("    /// <summary>Adds the module's dispatcher listeners on the first request.</summary>\n");
            sb.Append("    public override bool AddEventListener()\n    {\n");
            sb.Append("        if (!base.AddEventListener()) return true;\n");
            foreach (var l in own) sb.Append($"        MessageDispatcher.AddListener({MessageName(l.Message)}, {HandlerName(l)}, true);\n");
            sb.Append("        return true;\n    }\n\n");
            sb.Append("    /// <summary>Removes the module's dispatcher listeners when the requests are balanced.</summary>\n");
            sb.Append("    public override bool RemoveEventListener()\n    {\n");
            sb.Append("        if (!base.RemoveEventListener()) return true;\n");
            foreach (var l in own) sb.Append($"        MessageDispatcher.RemoveListener({MessageName(l.Message)}, {HandlerName(l)}, true);\n");
            sb.Append("        return true;\n    }\n");
            foreach (var l in own.Where(l => l.Data != "hand"))
            {
                var ev = events[l.Event];
                sb.Append($"\n    {(l.Static ? "static " : "")}void {HandlerName(l)}(IMessage m) => VEVuzezo.Instance.{ev.Raiser}({ListenerArgs(l, ev)});\n");
            }
            foreach (var c in commands.Where(c => c.Module == m.Name && !c.Custom))
            {
                sb.Append($"\n    /// <summary>Posts {Describe(c.Message)}.</summary>\n");
                sb.Append($"    public static {c.Result} {c.Name}({ParamList(c.Params)}) =>\n");
                sb.Append($"        MessageDispatcher.Post({MessageName(c.Message)}, {Value(c.Sender)}, {Value(c.Data)}, {c.Delay});\n");
            }
            sb.Append("}\n");
        }
        return sb.ToString();
    }

    static string AccessorsFile(List<AccessorRow> accessors)
    {
        var sb = new StringBuilder(Header());
        sb.Append("public partial class VEVuzezo\n{\n");
        foreach (var a in accessors)
        {
            var place = a.Static ? $"mStaticThings.{a.Field}" : $"mStaticThings.I!.{a.Field}";
            if (a.Getter.Length > 0)
            {
                sb.Append($"    /// <summary>The global state's <c>{a.Field}</c>{(a.Secret ? "; empty for scene and instance scripts" : "")}.</summary>\n");
                if (a.Secret)
                {
                    sb.Append("    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]\n");
                    sb.Append($"    public {a.Type} {a.Getter}() => SecretForCaller({place}, nameof({a.Getter}));\n\n");
                }
                else sb.Append($"    public {a.Type} {a.Getter}() => {place};\n\n");
            }
            if (a.Setter.Length > 0)
            {
                sb.Append($"    /// <summary>Stores <paramref name=\"{a.SetterParam}\"/> as the global state's <c>{a.Field}</c>; nothing else happens.</summary>\n");
                sb.Append($"    public void {a.Setter}({a.Type} {a.SetterParam}) => {place} = {a.SetterParam};\n\n");
            }
        }
        TrimEnd(sb);
        sb.Append("}\n");
        return sb.ToString();
    }

    static string HandlerName(ListenerRow l) => "On" + MessageName(l.Message) switch
    {
        var s when s.StartsWith("nameof(") => s[(s.IndexOf('.') + 1)..^1],
        var s => s.Trim('"'),
    };

    static string ListenerArgs(ListenerRow l, EventRow ev)
    {
        var parts = new List<string>();
        if (l.Leading.Length > 0) parts.Add(l.Leading);
        foreach (var item in SplitOutsideAngles(l.Data))
        {
            var spec = item;
            var source = "m.Data";
            if (spec.StartsWith("sender ")) { source = "m.Sender"; spec = spec["sender ".Length..]; }
            var kind = spec.Split(' ', 2);
            switch (kind[0])
            {
                case "none": break;
                case "id": parts.Add("m.Id"); break;
                case "text": parts.Add($"{source}!.ToString()"); break;
                case "object": parts.Add(source); break;
                case "tolerant": parts.Add($"{source} as {kind[1]}"); break;
                case "strict":
                    var t = kind[1];
                    bool valueType = t is "Vector2" or "Vector3" or "int" or "bool" or "float" or "double";
                    parts.Add(valueType ? $"({t}){source}!" : $"({t}?){source}");
                    break;
                case "custom": parts.Add($"{kind[1]}({source})"); break;
                default: throw new FormatException($"listeners.txt: unknown data kind '{l.Data}'");
            }
        }
        if (parts.Count != ev.Params.Count)
            throw new FormatException($"listeners.txt: {l.Message} gives {parts.Count} arguments, {ev.Name} takes {ev.Params.Count}");
        return string.Join(", ", parts);
    }

    static IEnumerable<string> SplitOutsideAngles(string text)
    {
        int depth = 0, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] == '<') depth++;
            else if (i < text.Length && text[i] == '>') depth--;
            else if (i == text.Length || (text[i] == ',' && depth == 0))
            {
                yield return text[start..i].Trim();
                start = i + 1;
            }
        }
    }

    static string MessageName(string message)
    {
        if (message.Contains(" ? "))
        {
            var q = message.Split(" ? ", 2);
            var ab = q[1].Split(" : ", 2);
            return $"{q[0]} ? {MessageName(ab[0])} : {MessageName(ab[1])}";
        }
        if (message.StartsWith('"')) return message;
        if (message.StartsWith("VrDispMessageType.") || message.StartsWith("WsMessageType.") || message.StartsWith("CommonVREventType.")
            || message.StartsWith("VRVoiceModelEventType.") || message.StartsWith("VoiceDispMessageType."))
            return $"nameof({message})";
        throw new FormatException($"unknown message form '{message}'");
    }

    static string Describe(string message)
    {
        static string Bare(string m) => m.Replace("\"", "").Replace("VrDispMessageType.", "").Replace("WsMessageType.", "").Replace("CommonVREventType.", "");
        if (!message.Contains(" ? ")) return "\"" + Bare(message) + "\"";
        var q = message.Split(" ? ", 2);
        var ab = q[1].Split(" : ", 2);
        return $"\"{Bare(ab[0])}\" when <paramref name=\"{q[0]}\"/> is true, else \"{Bare(ab[1])}\"";
    }

    static string Value(string v) => v == "none" ? "null" : v;

    static void TrimEnd(StringBuilder sb)
    {
        while (sb.Length > 0 && sb[^1] == '\n') sb.Length--;
        sb.Append('\n');
    }
}
