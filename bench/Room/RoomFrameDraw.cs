using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Com.Message;
using NorvexVR.Client.Avatars;
using NorvexVR.Client.Room;
using NorvexVR.Engine;
using RL = Raylib_cs;

namespace NorvexVR.Bench.Room;

/// <summary>
/// The entered standalone room in a 1280 × 720 window (software GL under Xvfb): the program itself started with
/// "--enter first", a second member walking round the table, the in-room panel and the pen on. After warm-up (the
/// second member's model shown for 120 frames and 3 s) the frames run unpaced and are timed one by one, with the main
/// thread's allocations frame by frame. In the same window and run, a
/// bare raylib loop then draws the same triangles (every mesh the room drew, uploaded once, a deforming one in
/// the shape and place the room last drew it, raylib's default material; the sky's six faces with their pictures
/// where the room shows a sky; the shown elements of the screen panels) and the same strings (raylib's default
/// font, same sizes), one bare frame after each room frame so that both are measured under the same load: the
/// anchor. Goals: ≥ 60 frames a second;
/// the room's frame ≤ 1.3 × the bare loop's; 0 B allocated per frame on the main thread.
/// </summary>
public static class RoomFrameDraw
{
    const string InRoom = "HotFix_Project: in the room standalone";

    /// <summary>Runs the program, measures, prints the goals; false when no display is there to draw on.</summary>
    public static bool Run(int frames = 300)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("// RoomFrameDraw: skipped, no display (run under xvfb-run)");
            return false;
        }
        string dir = Path.Combine(Path.GetTempPath(), $"nvx-bench-roomframe-{Environment.ProcessId}");
        bool seen = false;
        Probe? probe = null;
        using var sampler = new AllocationSampler();
        void OnLog(string condition, string stackTrace, LogType type)
        {
            if (condition.StartsWith(InRoom, StringComparison.Ordinal)) seen = true;
            if (condition != "HotFix_Project: home menu shown" || probe != null) return;
            MainThread.Post(() =>
            {
                var o = new SceneObject("RoomFrameProbe");
                EngineObject.KeepAcrossSceneLoads(o);
                probe = o.AddComponent<Probe>();
                probe.Frames = frames;
                probe.InRoom = () => seen;
                probe.Sampler = sampler;
            });
        }
        Application.logMessageReceivedThreaded += OnLog;
        try
        {
            NorvexVR.Engine.Debug.logEnabled = true;
            NorvexVR.App.Program.Main(["--enter", "first", "--frames", "20000", "--width", "1280", "--height", "720", "--data-dir", dir]);
        }
        finally
        {
            Application.logMessageReceivedThreaded -= OnLog;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (probe?.Result is not { } r)
        {
            Console.WriteLine("// RoomFrameDraw: the room was not reached");
            return true;
        }
        double roomMs = Median(r.Room), bareMs = Median(r.Bare), pairedMs = Median(r.PairedRoom);
        Console.WriteLine($"// room frame: median {roomMs:F2} ms, p90 {Percentile(r.Room, 0.9):F2} ms, slowest {r.Room.Max():F2} ms over {r.Room.Count} frames; " +
            $"{r.Meshes} meshes, {r.Triangles} triangles, {r.Texts} strings, {r.Rectangles} panel rectangles; paired with the bare loop: room {pairedMs:F2} ms, bare {bareMs:F2} ms");
        if (r.Bytes > 0)
        {
            // which frames allocated, and how much: a one-off (a cache filled late, a first call) or every frame
            var allocating = r.FrameBytes.Select((b, i) => (Frame: i, Bytes: b)).Where(f => f.Bytes != 0).ToList();
            Console.WriteLine($"// frames that allocated on the main thread: {allocating.Count} of {r.FrameBytes.Length}: " +
                string.Join(", ", allocating.Take(12).Select(f => $"#{f.Frame} {f.Bytes} B")) + (allocating.Count > 12 ? ", ..." : ""));
            string top = sampler.Top(8);
            if (top.Length > 0) Console.WriteLine($"// allocation samples over the timed room frames (main thread): {top}");
        }
        Goals.Print("RoomFrameDraw.FramesPerSecond", ">= 60 frames a second in the entered room (two members, panel, pen; 1280 x 720, software GL)",
            $"{1000 / roomMs:F1} fps (median frame {roomMs:F2} ms)", $"bare raylib frame {1000 / bareMs:F1} fps", roomMs <= 1000.0 / 60);
        Goals.Print("RoomFrameDraw.AgainstBareLoop", "room frame <= 1.3 x a bare raylib loop drawing the same triangles and text",
            $"{pairedMs:F2} ms = {pairedMs / bareMs:F2} x (frames paired with the bare loop's)", $"bare loop {bareMs:F2} ms ({r.Triangles} triangles, {r.Texts} strings, {r.Rectangles} panel rectangles)", pairedMs <= 1.3 * bareMs);
        Goals.Print("RoomFrameDraw.Allocation", "0 B allocated per frame on the main thread after warm-up",
            $"{r.Bytes / (double)r.Room.Count:F1} B per frame ({r.Bytes} B over {r.Room.Count} frames)", "none (absolute goal)", r.Bytes == 0);
        return true;
    }

    static double Median(List<double> v) => Percentile(v, 0.5);

    static double Percentile(List<double> v, double p)
    {
        var s = v.Order().ToArray();
        return s[Math.Min(s.Length - 1, (int)(s.Length * p))];
    }

    sealed record Figures(List<double> Room, List<double> PairedRoom, List<double> Bare, long Bytes, long[] FrameBytes, int Meshes, long Triangles, int Texts, int Rectangles);

    sealed class Probe : Behaviour
    {
        public int Frames;
        public Func<bool> InRoom = () => false;
        public AllocationSampler? Sampler;
        public Figures? Result;
        int step, wait, measured;
        readonly List<double> room = [];
        long last, bytesAtStart;
        readonly pbAvatarFrameJian[] botFrames = [BotFrame(), BotFrame()];

        // A whole pose: upright, unit scale, head and hands where a standing member has them.
        static pbAvatarFrameJian BotFrame() => new()
        {
            Id = "bot1",
            Wp = new pbVector3(),
            Wr = new pbQuaternion { W = 1 },
            Ws = new pbVector3 { X = 1, Y = 1, Z = 1 },
            Cp = new pbPoseFrameJian
            {
                Hp = new pbVector3 { Y = 1.6f },
                Hr = new pbQuaternion { W = 1 },
                Hlp = new pbVector3 { X = -0.3f, Y = 1.1f, Z = 0.2f },
                Hlr = new pbQuaternion { W = 1 },
                Hrp = new pbVector3 { X = 0.3f, Y = 1.1f, Z = 0.2f },
                Hrr = new pbQuaternion { W = 1 },
            },
        };
        int botTick;

        protected override void Update()
        {
            if (step >= 2) MoveBot();
            if (wait-- > 0) return;
            switch (step)
            {
                case 0 when InRoom():
                    StandaloneSender.Room.NewAvatar("bot1", new pbAvatarFrame { Id = "bot1", Wsid = "bot1", Name = "Second" });
                    step = 1;
                    wait = 120;
                    break;
                case 1:
                    // The pen on from the panel; the panel stays open.
                    FindObjectsOfType<Button>().FirstOrDefault(b => b.name == "Pen" && b.sceneObject.activeInHierarchy)?.onClick.Invoke();
                    Time.targetFrameRate = -1;
                    step = 2;
                    wait = 240;
                    break;
                case 2 when !BotShownLongEnough() && ++waitedForBot < 3000:
                    // warm-up lasts until the second member has shown its model for a while (at most 3,000 more
                    // frames): a model just shown still sets up its drawing and its parts in its first frames, and
                    // in its first seconds the JIT's second tier replaces the frame's code, which once cost the main
                    // thread a small object about 1.5 s after the model showed (not with tiering off)
                    break;
                case 2:
                    // The figures' own lists are sized before timing: the bench's bookkeeping allocates nothing.
                    room.Capacity = pairedRoom.Capacity = bare.Capacity = Frames + 1;
                    step = 3;
                    last = Stopwatch.GetTimestamp();
                    frameBytes = new long[Frames];
                    bytesAtStart = lastBytes = GC.GetAllocatedBytesForCurrentThread();
                    Sampler?.Start();
                    break;
                case 3:
                    long now = Stopwatch.GetTimestamp();
                    room.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                    last = now;
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    frameBytes[measured] = allocated - lastBytes;
                    lastBytes = allocated;
                    if (++measured < Frames) break;
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
                    Sampler?.Stop();
                    scene = BareScene.Collect();
                    measured = 0;
                    step = 4;
                    break;
                case 4:
                    // Paired under the same load: each frame the room's own frame (from the end of the last bare
                    // frame to here) and then one bare frame.
                    long at = Stopwatch.GetTimestamp();
                    if (measured > 0) pairedRoom.Add(Stopwatch.GetElapsedTime(last, at).TotalMilliseconds);
                    scene!.Draw();
                    last = Stopwatch.GetTimestamp();
                    if (measured > 0) bare.Add(Stopwatch.GetElapsedTime(at, last).TotalMilliseconds);
                    if (++measured <= Frames) break;
                    Result = new Figures(room, pairedRoom, bare, bytes, frameBytes, scene.Meshes, scene.Triangles, scene.Texts, scene.Rectangles);
                    scene.Dispose();
                    step = 5;
                    Application.Quit();
                    break;
            }
        }

        long bytes, lastBytes;
        long[] frameBytes = [];
        int waitedForBot, botShownFor;
        long botShownAt;
        const int BotShownFrames = 120;
        const double BotShownSeconds = 3;

        bool BotShownLongEnough()
        {
            if (!BotShown())
            {
                botShownFor = 0;
                return false;
            }
            if (botShownFor++ == 0) botShownAt = Stopwatch.GetTimestamp();
            return botShownFor >= BotShownFrames && Stopwatch.GetElapsedTime(botShownAt).TotalSeconds >= BotShownSeconds;
        }
        BareScene? scene;

        static bool BotShown() => AvatarManager.Live?.GetAvatarDriver("bot1")?.GetCurrentStateType() == AvatarStateType.ModelShow;
        readonly List<double> pairedRoom = [], bare = [];

        // A member walking round the table: one pose a frame, from two kept records.
        void MoveBot()
        {
            pbAvatarFrameJian f = botFrames[botTick & 1];
            float t = botTick++ * 0.02f;
            f.M = botTick;
            f.Wp!.X = MathF.Cos(t) * 2f;
            f.Wp!.Z = MathF.Sin(t) * 2f;
            StandaloneSender.Room.CollectFrame(f);
        }
    }

    /// <summary>The anchor: the same meshes and strings through plain raylib calls, in the same window.</summary>
    sealed class BareScene : IDisposable
    {
        readonly List<(RL.Mesh Mesh, System.Numerics.Matrix4x4 World)> meshes = [];
        readonly List<(string Text, int X, int Y, int Size)> texts = [];
        readonly List<(RL.Rectangle Area, RL.Color Color)> rects = [];
        readonly List<(RL.Mesh Mesh, RL.Texture2D Picture)> sky = [];
        RL.Material material, skyMaterial;
        RL.Camera3D camera;
        System.Numerics.Matrix4x4 skyWorld;

        public int Meshes => meshes.Count + sky.Count;
        public int Rectangles => rects.Count;
        public long Triangles { get; private set; }
        public int Texts => texts.Count;

        public static BareScene Collect()
        {
            var scene = new BareScene();
            Camera cam = Camera.main!;
            foreach (Renderer r in EngineObject.FindObjectsOfType<Renderer>())
            {
                if (!r.enabled || !r.sceneObject.activeInHierarchy) continue;
                Matrix4x4 world = r.transform.localToWorldMatrix;
                Mesh? mesh = r switch
                {
                    // the shape as the room drew it this frame (in world space when bones drive it)
                    SkinnedMeshRenderer s => Baked(s, ref world),
                    MeshRenderer => r.GetComponent<MeshFilter>()?.sharedMesh,
                    _ => null,
                };
                if (mesh == null || mesh.vertexCount == 0) continue;
                scene.meshes.Add((Upload(mesh), ToRaylib(world)));
                scene.Triangles += mesh.triangles.Length / 3;
            }
            foreach (Text t in EngineObject.FindObjectsOfType<Text>())
            {
                if (!t.enabled || !t.sceneObject.activeInHierarchy || t.text.Length == 0) continue;
                if (t.canvas is { renderMode: RenderMode.ScreenSpaceOverlay }) continue;
                Vector3 p = cam.WorldToScreenPoint(t.transform.position);
                scene.texts.Add((t.text, Math.Abs((int)p.x) % Screen.width, Math.Abs((int)(Screen.height - p.y)) % Screen.height, t.fontSize));
            }
            // The screen panels as the room draws them: each shown element of each overlay canvas, in its pixels;
            // a string where it is a text, a rectangle otherwise.
            var ctx = new UIDrawContext(GraphicsDevice.Current!);
            var entries = new List<GraphicEntry>();
            foreach (Canvas c in Canvas.RootsInDrawOrder())
            {
                if (c.renderMode != RenderMode.ScreenSpaceOverlay) continue;
                c.Layout();
                ctx.Begin(c, Screen.height);
                entries.Clear();
                c.Collect(entries);
                foreach (GraphicEntry e in entries)
                {
                    if (!e.Drawn || e.Graphic.FinalColor(e.Alpha).a <= 0f) continue;
                    Rect area = ctx.PixelRect(e.Graphic.rectTransform);
                    if (e.Graphic is Text t)
                    {
                        if (t.text.Length > 0) scene.texts.Add((t.text, (int)area.x, (int)area.y, t.fontSize));
                        continue;
                    }
                    Color32 col = e.Graphic.FinalColor(e.Alpha);
                    scene.rects.Add((new RL.Rectangle(area.x, area.y, area.width, area.height), new RL.Color(col.r, col.g, col.b, col.a)));
                }
            }
            scene.material = RL.Raylib.LoadMaterialDefault();
            scene.skyMaterial = RL.Raylib.LoadMaterialDefault();
            if (cam.clearFlags == CameraClearFlags.Skybox && RenderSettings.skybox?.GetTexture("_Tex") is Cubemap cube)
                scene.AddSky(cube, cam);
            scene.camera = new RL.Camera3D
            {
                Position = ToRaylib(cam.transform.position),
                Target = ToRaylib(cam.transform.position + cam.transform.forward),
                Up = ToRaylib(cam.transform.up),
                FovY = cam.fieldOfView,
                Projection = RL.CameraProjection.Perspective,
            };
            return scene;
        }

        static Mesh? Baked(SkinnedMeshRenderer s, ref Matrix4x4 world)
        {
            if (s.sharedMesh == null) return null;
            var shape = new Mesh();
            s.BakeMesh(shape);
            if (s.Skinned) world = Matrix4x4.identity;
            return shape;
        }

        public unsafe void Draw()
        {
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
            RL.Raylib.BeginMode3D(camera);
            foreach (var (mesh, world) in meshes) RL.Raylib.DrawMesh(mesh, material, world);
            // the sky last, inside the far plane: it shows only where nothing nearer was drawn
            RL.Rlgl.DisableBackfaceCulling();
            foreach (var (mesh, picture) in sky)
            {
                skyMaterial.Maps[0].Texture = picture;
                RL.Raylib.DrawMesh(mesh, skyMaterial, skyWorld);
            }
            RL.Rlgl.EnableBackfaceCulling();
            RL.Raylib.EndMode3D();
            foreach (var (area, color) in rects) RL.Raylib.DrawRectangleRec(area, color);
            foreach (var (text, x, y, size) in texts) RL.Raylib.DrawText(text, x, y, size, new RL.Color(255, 255, 255, 255));
            RL.Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (var (mesh, _) in meshes) RL.Raylib.UnloadMesh(mesh);
            foreach (var (mesh, picture) in sky)
            {
                RL.Raylib.UnloadMesh(mesh);
                RL.Raylib.UnloadTexture(picture);
            }
        }

        // The six faces of a cube round the camera, each a quad with its face's picture.
        unsafe void AddSky(Cubemap cube, Camera cam)
        {
            (Vector3 N, Vector3 R, Vector3 U)[] axes =
            [
                (Vector3.right, Vector3.back, Vector3.up), (Vector3.left, Vector3.forward, Vector3.up),
                (Vector3.up, Vector3.right, Vector3.back), (Vector3.down, Vector3.right, Vector3.forward),
                (Vector3.forward, Vector3.right, Vector3.up), (Vector3.back, Vector3.left, Vector3.up),
            ];
            for (int f = 0; f < 6; f++)
            {
                Color32[] px = cube.GetPixels32((CubemapFace)f);
                if (px.Length == 0) return;
                RL.Texture2D picture;
                fixed (Color32* p = px)
                    picture = RL.Raylib.LoadTextureFromImage(new RL.Image { Data = p, Width = cube.width, Height = cube.width, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 });
                RL.Raylib.SetTextureFilter(picture, RL.TextureFilter.Bilinear);
                var (n, r, u) = axes[f];
                Vector3[] corners = [n - r - u, n + r - u, n + r + u, n - r + u];
                var m = new RL.Mesh { VertexCount = 4, TriangleCount = 2 };
                m.Vertices = (float*)System.Runtime.InteropServices.NativeMemory.Alloc(4 * 3 * sizeof(float));
                m.TexCoords = (float*)System.Runtime.InteropServices.NativeMemory.Alloc(4 * 2 * sizeof(float));
                m.Indices = (ushort*)System.Runtime.InteropServices.NativeMemory.Alloc(6 * sizeof(ushort));
                float[] uv = [0, 0, 1, 0, 1, 1, 0, 1];
                for (int i = 0; i < 4; i++)
                {
                    (m.Vertices[i * 3], m.Vertices[i * 3 + 1], m.Vertices[i * 3 + 2]) = (corners[i].x, corners[i].y, corners[i].z);
                    (m.TexCoords[i * 2], m.TexCoords[i * 2 + 1]) = (uv[i * 2], uv[i * 2 + 1]);
                }
                ushort[] tri = [0, 3, 2, 0, 2, 1];
                for (int i = 0; i < 6; i++) m.Indices[i] = tri[i];
                RL.Raylib.UploadMesh(ref m, false);
                sky.Add((m, picture));
                Triangles += 2;
            }
            // as large as the room's sky, kept inside raylib's own far plane
            float half = Math.Min(Math.Max(cam.nearClipPlane * 2f, cam.farClipPlane * 0.5f), 500f);
            skyWorld = ToRaylib(Matrix4x4.TRS(cam.transform.position, Quaternion.identity, new Vector3(half, half, half)));
        }
    }

    static unsafe RL.Mesh Upload(Mesh mesh)
    {
        Vector3[] v = mesh.vertices;
        int[] tris = mesh.triangles;
        var m = new RL.Mesh { VertexCount = v.Length, TriangleCount = tris.Length / 3 };
        m.Vertices = (float*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(v.Length * 3 * sizeof(float)));
        for (int i = 0; i < v.Length; i++) (m.Vertices[i * 3], m.Vertices[i * 3 + 1], m.Vertices[i * 3 + 2]) = (v[i].x, v[i].y, v[i].z);
        m.Indices = (ushort*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)(tris.Length * sizeof(ushort)));
        for (int i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)tris[i];
        RL.Raylib.UploadMesh(ref m, false);
        return m;
    }

    static System.Numerics.Vector3 ToRaylib(Vector3 v) => new(v.x, v.y, v.z);

    // The engine's matrices are the transpose of the numerics layout the window library takes (as the engine passes them).
    static System.Numerics.Matrix4x4 ToRaylib(Matrix4x4 m) => System.Runtime.CompilerServices.Unsafe.BitCast<Matrix4x4, System.Numerics.Matrix4x4>(Matrix4x4.Transpose(m));
}

/// <summary>The entered room against the bare loop; the figures and goals are printed by the run itself (one invocation).</summary>
[SimpleJob(launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class RoomFrameDrawBenchmarks
{
    [Benchmark(Description = "Entered room, 300 timed frames, then the bare loop (one run)")]
    public bool EnteredRoomAgainstBareLoop() => RoomFrameDraw.Run();
}
