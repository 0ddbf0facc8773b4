/*
 * Defines the fuzz targets, one nested class for each kind of input, and the list through which
 * Program finds them. A target builds small valid seeds, turns them into mutated inputs, decodes
 * them with the product's own reader and says which exceptions are proper refusals. FuzzRunner
 * calls Seeds once, then Mutate on its own thread and Decode on a worker. Formats wrapped in a
 * container or written as JSON override Mutate to repair or keep the outer structure, so that
 * changes reach the inner readers instead of failing at the first check.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Com.Message;
using Google.Protobuf;
using NorvexVR.Client.Room;
using NorvexVR.Client.Splats;
using NorvexVR.Engine;
using NorvexVR.Tools.BundlePack;
using NorvexVR.Tools.ModelGen;
using Id = Com.Message.MessageEnum.Types.MessageID;

namespace NorvexVR.Tools.Fuzz;

/// <summary>Every decoder of outside input, by name.</summary>
public static class Targets
{
    /// <summary>
    /// Also the order in which "all" runs. A target's Name selects it, starts its saved file names
    /// and feeds its random seed, so renaming one changes the inputs it gets.
    /// </summary>
    public static IReadOnlyList<FuzzTarget> All { get; } =
        [new RoomFrames(), new SplatFiles(), new Bundles(), new Gltf(), new SceneFiles(), new Machines(), new Csv()];

    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    // ---- room frames: the frame reader, the unscrambling and every message the client and the room server parse

    sealed class RoomFrames : FuzzTarget
    {
        /// <summary>
        /// Decode picks one by id modulo the 12 entries after clearing the sign bit, so negative
        /// ids also give a valid index: -1 becomes 2147483647 and picks entry 7, C_URL_SCENE.
        /// Adding or moving entries changes which parser an id reaches.
        /// </summary>
        static readonly MessageParser[] clientParsers =
        [
            C_CONNECT_READY.Parser, A_NEW_AVATAR.Parser, C_WS_AVATAR.Parser, C_MARK_ADMIN.Parser, C_CHANGE_AVATAR.Parser,
            C_SAVE_DATA.Parser, C_GET_DATA.Parser, C_URL_SCENE.Parser, A_LOAD_SCENE.Parser, A_MEDIA_INFO.Parser,
            A_BIGSCREEN_INFO.Parser, A_PLACEMARK_LIST.Parser,
        ];

        public override string Name => "room";

        /// <summary>
        /// Covers messages with nested and repeated fields as well as very small ones, each as a
        /// complete server frame, so mutations start from frames that pass every step of Decode.
        /// </summary>
        public override IReadOnlyList<byte[]> Seeds()
        {
            var avatar = new pbAvatarFrame { Id = "avatar-1", Wsid = "s1", Name = "Ann", Sex = 1, Vr = true, Wp = new pbVector3 { X = 1, Y = 2, Z = 3 }, Wr = new pbQuaternion { W = 1 } };
            var ready = new S_CONNECT_READY { ConnectAvatars = new pbConnectAvatars { Sort = 2 } };
            ready.ConnectAvatars.Sceneavatars.Add(avatar);
            ready.ConnectAvatars.Chdata.Add(new pbStrKeyValue { Key = "k", Value = "v" });
            var poses = new S_SYN_AVATARLIST();
            poses.AvatarFrameJianList.Add(new pbAvatarFrameJian { Id = "avatar-1", M = 3, Wp = new pbVector3 { X = 4 } });
            return
            [
                Frame(Id.SConnectReady, ready),
                Frame(Id.ANewAvatar, new A_NEW_AVATAR { NewAvatar = avatar }),
                Frame(Id.SSynAvatarlist, poses),
                Frame(Id.SAvatarDisconnect, new S_AVATAR_DISCONNECT { Id = "avatar-1" }),
                Frame(Id.SCheckDelay, new S_CHECK_DELAY { Time = 123 }),
            ];
        }

        static byte[] Frame(Id id, Google.Protobuf.IMessage message)
        {
            // Serialize, scramble in place, then frame; Decode undoes these steps in the opposite
            // order, so the two must change together.
            byte[] payload = message.ToByteArray();
            RoomScrambler.Scramble(payload);
            return RoomFrame.BuildServerFrame((int)id, payload);
        }

        public override void Decode(byte[] input)
        {
            // Input that is not a room frame is ignored without an exception, so the runner counts
            // it as accepted, not as rejected.
            if (!RoomFrame.IsRoomFrame(input)) return;
            byte[] payload = RoomFrame.ReadServerFrame(input, out int id);
            RoomScrambler.Unscramble(payload);
            // If the handler throws, the second parse below is not reached for this input.
            NetSocket.MessageHandler.Handler(payload, id);
            // The room server reads the same bytes as whichever client message its id would name.
            clientParsers[(id & int.MaxValue) % clientParsers.Length].ParseFrom(payload);
        }

        /// <summary>
        /// A bad frame and a payload that protobuf cannot parse are both normal refusals; anything
        /// else thrown by the handler counts as a fault.
        /// </summary>
        public override bool IsCleanRejection(Exception e) => e is InvalidDataException or InvalidProtocolBufferException;
    }

    // ---- splat files: raw rows, PLY and the packed format

    sealed class SplatFiles : FuzzTarget
    {
        public override string Name => "splats";

        /// <summary>
        /// Header fragments let a mutation add or alter elements and properties, and the two
        /// numbers give a negative count and one just above int.MaxValue.
        /// </summary>
        public override IReadOnlyList<byte[]> Tokens => Mutator.Tokens("element vertex ", "property float ", "property uchar ", "property double ",
            "end_header\n", "\n", "ply\n", "format binary_little_endian 1.0\n", "-1", "2147483648");

        public override IReadOnlyList<byte[]> Seeds()
        {
            // The fixed seed gives the same sample files in each run, whatever "--seed" says; that
            // option affects only the mutations.
            var random = new Random(7);
            // Eight whole rows, so the length is a multiple of the row size.
            var raw = new byte[RawSplatFile.rowLength * 8];
            random.NextBytes(raw);
            var header = new StringBuilder("ply\nformat binary_little_endian 1.0\nelement vertex 4\n");
            foreach (var p in new[] { "x", "y", "z", "f_dc_0", "f_dc_1", "f_dc_2", "opacity", "scale_0", "scale_1", "scale_2", "rot_0", "rot_1", "rot_2", "rot_3" })
                header.Append("property float ").Append(p).Append('\n');
            header.Append("end_header\n");
            // Matches the header above: 4 vertices of 14 float properties of 4 bytes each, 224
            // bytes. Changing the property list means changing this size.
            var body = new byte[4 * 14 * 4];
            random.NextBytes(body);
            byte[] ply = [.. Utf8(header.ToString()), .. body];
            return [raw, ply, Packed(1, 3, random), Packed(2, 5, random)];
        }

        /// <summary>A packed splat file: kind, point and chunk counts, one chunk, the points.</summary>
        static byte[] Packed(byte kind, int points, Random random)
        {
            // The record size depends on the kind. Kind 1 with 3 points gives 25 + 136 + 92 * 3 =
            // 437 bytes, kind 2 with 5 points gives 25 + 136 + 50 * 5 = 411.
            int record = kind == 1 ? 92 : 50;
            var d = new byte[25 + 136 + record * points];
            // Fills everything first; the kind and the two counts are written over it afterwards,
            // so they must follow this call.
            random.NextBytes(d);
            d[0] = kind;
            BinaryPrimitives.WriteUInt64LittleEndian(d.AsSpan(1), (ulong)points);
            BinaryPrimitives.WriteUInt64LittleEndian(d.AsSpan(9), 1);
            return d;
        }

        /// <summary>
        /// Chooses a reader by content: the PLY check comes first, then a first byte of 1 or 2
        /// means the packed format, and all else, empty input included, is read as raw rows. A
        /// mutation of the first bytes can therefore move an input from one reader to another.
        /// </summary>
        public override void Decode(byte[] input)
        {
            if (RawSplatFile.IsPlyFile(input))
                PLYFileReader.ReadFileBytes(input, out _, out _, out _, out _);
            else if (input.Length > 0 && input[0] is 1 or 2)
            {
                float progress = 0;
                BINFileReader.ReadFileBytes(input, out _, out _, out _, out _, out _, ref progress);
            }
            else RawSplatFile.Decode(input, out _, out _, out _);
        }

        // A PLY vertex count the number parser refuses fails with the parser's own error, out of range included.
        public override bool IsCleanRejection(Exception e) => e is InvalidDataException or IOException or FormatException or OverflowException;
    }

    // ---- bundles: the header, the ZIP, the manifest and the scene entries

    sealed class Bundles : FuzzTarget
    {
        public override string Name => "bundles";

        /// <summary>
        /// JSON punctuation and manifest names for the text inside the archive, with a lone
        /// surrogate escape and a number beyond the range of double.
        /// </summary>
        public override IReadOnlyList<byte[]> Tokens => Mutator.Tokens("{", "}", "[", "]", "\"", ":", ",", "\"scenes\"", "\"assets\"", "\"format\"", "\"nvx-bundle/1\"", "null", "\\ud800", "1e400");

        public override IReadOnlyList<byte[]> Seeds()
        {
            // Parsing the sample here means that a broken sample fails while the seeds are built,
            // before any input is tried.
            var scene = SceneDocument.Parse(SceneFiles.Sample);
            var b = new BundleBuilder("fuzz").AddScene("Lobby", scene).AddScene("Hall", scene)
                .AddPrefab("Box", scene.roots[0]).AddAsset("Tex", "texture", "textures/t.bin", [1, 2, 3, 4, 5]);
            // A second, smaller bundle whose manifest is written by hand, with just a format and a
            // list of scene paths, next to the one that BundleBuilder describes itself.
            var entries = new List<(string, byte[])> { (ContentBundleManifest.EntryName, Utf8("{\"format\":\"nvx-bundle/1\",\"scenes\":[\"scenes/a.json\"]}")), ("scenes/a.json", Utf8(SceneFiles.Sample)) };
            return [b.Build(), BundleBuilder.Wrap(BundleBuilder.Zip(entries))];
        }

        /// <summary>A quarter of the inputs are mutated raw; the rest are resealed, so the hash holds and the ZIP and its entries are reached.</summary>
        public override byte[] Mutate(Mutator mutator, byte[] input, byte[] other)
        {
            var random = mutator.Random;
            // 0 mutates the whole file, 1 the ZIP bytes behind the header, and 2 and 3 the
            // contents of one entry, so half of the inputs keep a well-formed archive.
            int kind = random.Next(4);
            if (kind == 0) return mutator.Mutate(input, other);
            // Relies on the input being an unmutated seed, as the runner passes it: the header
            // must be complete here and the ZIP readable below.
            byte[] payload = input[ContentBundleHeader.Size..];
            if (kind == 1) return BundleBuilder.Wrap(mutator.Mutate(payload, other));
            // Rebuild the ZIP with one entry's contents mutated.
            var entries = new List<(string Path, byte[] Data)>();
            using (var zip = new ZipArchive(new MemoryStream(payload), ZipArchiveMode.Read))
                foreach (var e in zip.Entries)
                {
                    using var s = e.Open();
                    var ms = new MemoryStream();
                    s.CopyTo(ms);
                    entries.Add((e.FullName, ms.ToArray()));
                }
            // Needs at least one entry, which both seeds have.
            int pick = random.Next(entries.Count);
            var (path, data) = entries[pick];
            // Half of the picks of a JSON entry are mutated as a tree. For the others, and when
            // the JSON mutator returns null, the value stays null and the next statement mutates
            // the bytes.
            byte[]? changed = path.EndsWith(".json", StringComparison.Ordinal) && random.Next(2) == 0
                ? new JsonMutator(random, ["format", "name", "scenes", "assets", "type", "path", "objects", "children", "components"]).Mutate(data) : null;
            // One time in eight the entry's path is mutated too. Bytes that are no longer UTF-8
            // become replacement characters, since the path has to be a string again.
            entries[pick] = (random.Next(8) == 0 ? Encoding.UTF8.GetString(mutator.Mutate(Utf8(path), [])) : path, changed ?? mutator.Mutate(data, other));
            // Building the archive can fail on a mutated path; the whole input is then mutated as
            // raw bytes, so the caller still gets something to decode.
            try { return BundleBuilder.Wrap(BundleBuilder.Zip(entries)); }
            catch (Exception e) when (e is ArgumentException or IOException) { return mutator.Mutate(input, other); }
        }

        public override void Decode(byte[] input)
        {
            // Goes through the bundle as a user of it would: open it, read and parse every listed
            // scene, load an asset and unload.
            var bundle = ContentBundle.Open(new MemoryStream(input, writable: false), 0, false, null, null, "fuzz");
            foreach (var path in bundle.GetAllScenePaths())
            {
                if (bundle.ReadEntry(path) is { } bytes)
                {
                    // A refused scene is a normal answer and must not keep the remaining scenes
                    // from being read. Other exceptions go on to the runner and count as faults.
                    try { SceneDocument.Parse(bytes); }
                    catch (InvalidDataException) { }
                }
            }
            // The name of the asset that the first seed adds; the second seed has no such asset,
            // so the lookup of a missing name is exercised too.
            bundle.LoadAssetBytes("Tex");
            bundle.Unload(false);
        }

        public override bool IsCleanRejection(Exception e) => e is InvalidDataException;
    }

    // ---- glTF: GLB and JSON models, read with the importer's checks

    sealed class Gltf : FuzzTarget
    {
        const string Asset = "\"asset\":{\"version\":\"2.0\"}";

        public override string Name => "gltf";

        /// <summary>
        /// Fragments that create cycles, unexpected joints, required extensions and embedded
        /// buffers when they land in the JSON.
        /// </summary>
        public override IReadOnlyList<byte[]> Tokens => Mutator.Tokens("{", "}", "[", "]", "\"", ":", ",", "0", "1", "-1", "\"children\":[0]", "\"joints\":[0,1]",
            "\"skins\":[{\"joints\":[0]}]", "\"nodes\"", "\"extensionsRequired\":[\"KHR_draco_mesh_compression\"]", "\"skin\":0", "\"mesh\":0", "null", "\\ud800", "1e400",
            "\"uri\":\"data:application/octet-stream;base64,AAAA\"", "\"byteLength\":4");

        /// <summary>
        /// One binary model and one JSON model. The JSON model is a single triangle: 3 positions of
        /// 3 floats make the 36 bytes stated for both buffer and view. Node 0 uses a skin whose
        /// only joint is node 1, so skin handling is reached as well.
        /// </summary>
        public override IReadOnlyList<byte[]> Seeds() =>
        [
            TestModels.Humanoid(),
            Utf8("{" + Asset + ",\"nodes\":[{\"children\":[1],\"skin\":0,\"mesh\":0},{\"name\":\"b\"}],\"skins\":[{\"joints\":[1]}],\"scenes\":[{\"nodes\":[0]}]," +
                "\"buffers\":[{\"byteLength\":36,\"uri\":\"data:application/octet-stream;base64,AAAAAAAAAAAAAAAAAACAPwAAAAAAAAAAAAAAAAAAgD8AAAAA\"}]," +
                "\"bufferViews\":[{\"buffer\":0,\"byteLength\":36}],\"accessors\":[{\"bufferView\":0,\"count\":3,\"componentType\":5126,\"type\":\"VEC3\",\"min\":[0,0,0],\"max\":[1,1,0]}]," +
                "\"meshes\":[{\"primitives\":[{\"attributes\":{\"POSITION\":0}}]}]}"),
        ];

        /// <summary>Half of the GLB inputs get their JSON chunk mutated and the container rebuilt around it.</summary>
        static readonly string[] keys = ["children", "nodes", "skin", "mesh", "joints", "skeleton", "skins", "scene", "scenes", "matrix", "translation",
            "rotation", "scale", "weights", "accessors", "bufferView", "byteOffset", "byteLength", "byteStride", "count", "componentType", "type",
            "normalized", "sparse", "indices", "values", "material", "materials", "textures", "images", "source", "sampler", "targets", "primitives",
            "attributes", "POSITION", "NORMAL", "TEXCOORD_0", "JOINTS_0", "WEIGHTS_0", "animations", "channels", "samplers", "input", "output", "target",
            "node", "path", "mimeType", "uri", "extensionsRequired", "extensionsUsed", "extras", "inverseBindMatrices", "mode", "min", "max"];

        /// <summary>
        /// JSON models are mutated as a tree or as bytes with equal odds. A third of the GLB inputs
        /// are mutated as raw bytes; in the rest only the JSON chunk changes, again as a tree or as
        /// bytes, and Glb rebuilds the file around it.
        /// </summary>
        public override byte[] Mutate(Mutator mutator, byte[] input, byte[] other)
        {
            var random = mutator.Random;
            var json = new JsonMutator(random, keys);
            // 20 bytes are the 12-byte file header and the 8-byte header of the first chunk. The
            // letter check is enough to tell the seeds apart, since JSON begins with a brace.
            bool glb = input.Length >= 20 && input[0] == (byte)'g';
            if (!glb)
                return random.Next(2) == 0 ? json.Mutate(input) ?? mutator.Mutate(input, other) : mutator.Mutate(input, other);
            if (random.Next(3) == 0) return mutator.Mutate(input, other);
            // The length stored at offset 12 is used for slicing without a check, which relies on
            // the input being an intact seed.
            int jsonLength = (int)BinaryPrimitives.ReadUInt32LittleEndian(input.AsSpan(12));
            byte[] chunk = input[20..(20 + jsonLength)];
            byte[] text = random.Next(2) == 0 ? json.Mutate(chunk) ?? mutator.Mutate(chunk, other) : mutator.Mutate(chunk, other);
            return Glb(input, jsonLength, text);
        }

        static byte[] Glb(byte[] input, int jsonLength, byte[] json)
        {
            // Everything after the old JSON chunk is kept byte for byte, so the binary data stays
            // the same while the JSON that describes it changes.
            byte[] rest = input[(20 + jsonLength)..];
            // Rounds up to a multiple of 4, as GLB chunks require: 10 becomes 12, 13 becomes 16
            // and 12 stays 12.
            int padded = (json.Length + 3) & ~3;
            var glb = new byte[20 + padded + rest.Length];
            input.AsSpan(0, 12).CopyTo(glb);
            // Written after the old header is copied, because that copy includes the old total
            // length. Without correct lengths the reader could refuse the file before it looks at
            // the JSON.
            BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)glb.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), (uint)padded);
            BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(16), 0x4E4F534A);
            json.CopyTo(glb, 20);
            // The padding is spaces because a JSON parser skips them at the end of the text; zero
            // bytes would not count as white space.
            glb.AsSpan(20 + json.Length, padded - json.Length).Fill((byte)' ');
            rest.CopyTo(glb, 20 + padded);
            return glb;
        }

        public override void Decode(byte[] input) => GltfReader.Read(input, null, "fuzz", new GltfImportSettings());

        /// <summary>
        /// Only the importer's own exception type is a refusal, so a raw index or format error from
        /// inside the reader is reported as a fault.
        /// </summary>
        public override bool IsCleanRejection(Exception e) => e is GltfImportException;
    }

    // ---- scene files

    sealed class SceneFiles : FuzzTarget
    {
        /// <summary>
        /// Also used by the Bundles target, which parses it, stores it as scene entries and takes
        /// its first root object as a prefab, so it must stay valid and keep at least one object.
        /// </summary>
        public const string Sample = """
            {"format":"nvx-scene/1","name":"Lobby","objects":[
              {"name":"Root","layer":2,"tag":"Player","position":[1,2,3],"rotation":[0,0,0,1],"scale":[1,1,1],
               "components":[{"type":"Light","enabled":false,"fields":{"intensity":2.5,"color":[1,0,0,1],"range":10}}],
               "children":[{"name":"Child","active":false,"components":[{"type":"BoxCollider","fields":{"size":[1,2,3],"target":{"$ref":"Root"}}}]}]},
              {"name":"Second"}]}
            """;

        public override string Name => "scenes";

        /// <summary>
        /// Adds values at the edge of the format to the punctuation, such as a rotation of all
        /// zeros, a negative zero, escaped control characters and the openings of comments.
        /// </summary>
        public override IReadOnlyList<byte[]> Tokens => Mutator.Tokens("{", "}", "[", "]", "\"", ":", ",", "null", "true", "1e400", "-0", "\\ud800", "\\u0000",
            "\"children\":", "\"components\":", "\"fields\":", "\"$ref\":", "\"rotation\":[0,0,0,0]", "//", "/*", "\"name\":\"x\"");

        /// <summary>
        /// Names that JsonMutator sets on a randomly chosen object, so known properties turn up in
        /// places and with kinds of value where they do not belong.
        /// </summary>
        static readonly string[] keys = ["name", "active", "layer", "tag", "position", "rotation", "scale", "components", "children", "type",
            "enabled", "fields", "$ref", "$component", "format", "objects"];

        /// <summary>
        /// With a single seed, splices come from this same sample.
        /// </summary>
        public override IReadOnlyList<byte[]> Seeds() => [Utf8(Sample)];

        /// <summary>
        /// Half of the inputs go through the tree mutator; if it returns null the bytes are mutated
        /// instead, so the result is never null.
        /// </summary>
        public override byte[] Mutate(Mutator mutator, byte[] input, byte[] other) =>
            mutator.Random.Next(2) == 0 ? new JsonMutator(mutator.Random, keys).Mutate(input) ?? mutator.Mutate(input, other) : mutator.Mutate(input, other);

        public override void Decode(byte[] input) => SceneDocument.Parse(input);

        public override bool IsCleanRejection(Exception e) => e is InvalidDataException;
    }

    // ---- authored state machines, as scene files and bundles carry them

    sealed class Machines : FuzzTarget
    {
        /// <summary>
        /// Touches each part of the format once or more: typed variables, an event, actions with
        /// literal, shared and empty fields, and transitions between two states. Mutations can then
        /// break references by name, such as a transition to a missing state.
        /// </summary>
        const string Sample = """
            {"name":"Switch","start":"Off","variables":[{"type":"SharedObject","name":"Pointed"},{"type":"SharedStringArray","name":"L","value":["a",null]},
              {"type":"SharedColor","name":"C","value":[1,0,0,1]}],"events":["Click"],
             "states":[{"name":"Off","actions":[{"type":"EventVRPointObj","fields":{"PointEventType":"VRPointClick","ComparePointObj":{"value":null},
                 "PointedObj":{"name":"Pointed","shared":true},"PointEvent":"Click"}},{"type":"Wait","fields":{"Seconds":{"value":0.5},"FinishEvent":null}}],
               "transitions":[{"event":"Click","to":"On"},{"event":"FINISHED","to":"On"}]},
              {"name":"On","actions":[{"type":"ActivateObject","fields":{"Target":"owner","Activate":{"value":true},"ResetOnExit":true}}]}]}
            """;

        public override string Name => "machines";

        public override IReadOnlyList<byte[]> Tokens => Mutator.Tokens("{", "}", "[", "]", "\"", ":", ",", "null", "true", "1e400", "\"owner\"",
            "\"shared\":true", "\"global\":true", "\"$ref\":", "\"FINISHED\"", "\"value\":[1,2]");

        static readonly string[] keys = ["name", "start", "variables", "events", "states", "actions", "transitions", "type", "fields", "value",
            "shared", "global", "event", "to", "$ref"];

        public override IReadOnlyList<byte[]> Seeds()
        {
            // Registers the system actions. The runner asks for the seeds before it starts its
            // worker, so this is done before the first input of a run is decoded.
            NorvexVR.Client.StateActions.SystemStateActions.Register();
            return [Utf8(Sample)];
        }

        public override byte[] Mutate(Mutator mutator, byte[] input, byte[] other) =>
            mutator.Random.Next(2) == 0 ? new JsonMutator(mutator.Random, keys).Mutate(input) ?? mutator.Mutate(input, other) : mutator.Mutate(input, other);

        /// <summary>
        /// The reader takes a string, so invalid UTF-8 turns into replacement characters here and
        /// does not cause a rejection by itself.
        /// </summary>
        public override void Decode(byte[] input) => StateMachineJson.Read(Encoding.UTF8.GetString(input));

        /// <summary>
        /// This reader reports malformed input as FormatException, unlike the scene reader, so an
        /// InvalidDataException would count as a fault here.
        /// </summary>
        public override bool IsCleanRejection(Exception e) => e is FormatException;
    }

    // ---- CSV tables

    sealed class Csv : FuzzTarget
    {
        public override string Name => "csv";

        /// <summary>
        /// Separators, both kinds of line end and number texts that some column types refuse. "1,5"
        /// falls into two cells, which shifts the columns after it.
        /// </summary>
        public override IReadOnlyList<byte[]> Tokens => Mutator.Tokens(",", "\n", "\r\n", "\\n", "1e400", "-", "99999999999999999999", "0x10", "NaN", "f", "1,5");

        /// <summary>
        /// The first table fills the numeric columns and ends its lines with a line feed. The
        /// second has text outside ASCII, carriage returns and a cell holding a backslash and an n
        /// as two characters.
        /// </summary>
        public override IReadOnlyList<byte[]> Seeds() =>
        [
            Utf8("id,name,size,big,ratio\n1,one,1.5f,10000000000,0.25\n2,two,2,-3,1e-3\n"),
            Utf8("key,zh,en\r\nhello,你好,hello\r\nbye,再见,bye\\nnow\r\n"),
        ];

        /// <summary>
        /// Decoding to a string first replaces invalid UTF-8, so the table reader only sees valid
        /// text.
        /// </summary>
        public override void Decode(byte[] input) => CsvTool.Read<Row>(new TextAsset(Encoding.UTF8.GetString(input)), null);

        /// <summary>
        /// A cell that cannot be converted may surface as either type, so both count as refusals;
        /// an OverflowException does not belong to them and is a fault.
        /// </summary>
        public override bool IsCleanRejection(Exception e) => e is FormatException or ArgumentException;

#pragma warning disable CS0649 // filled by the CSV reader
        /// <summary>
        /// Has a field for each number type and for text, so that the conversions run. The headers
        /// of the two seeds match different fields, and the "en" column matches none.
        /// </summary>
        sealed class Row
        {
            [CsvInt("id")] public int id;
            [CsvString("name")] public string? name;
            [CsvFloat("size")] public float size;
            [CsvLong("big")] public long big;
            [CsvDouble("ratio")] public double ratio;
            /// <summary>
            /// Two columns name this one field, so the second seed, which has both, exercises a
            /// field that is bound twice.
            /// </summary>
            [CsvString("key"), CsvString("zh")] public string? text;
        }
    }
}
