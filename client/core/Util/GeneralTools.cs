using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.ML.Tokenizers;
using Newtonsoft.Json.Linq;
using NorvexVR.Engine;
using NorvexVR.Net;
using Debug = NorvexVR.Engine.Debug;

/// <summary>Permissions, hashing and Base64, logging switches, vector maths, dictionary helpers and a token counter.</summary>
public static class GeneralTools
{
    /// <summary>Offered to the scripts; the host never reads it.</summary>
    public static int logLevel;

    /// <summary>Answers permission questions on Android; the desktop has no run-time permissions.</summary>
    internal static Func<string, bool>? AndroidPermissionGranted;

    /// <summary>Answers a UI hit test at a screen point once the UI toolkit is present.</summary>
    internal static Func<Vector2, bool> UiHitTest = _ => false;

    /// <summary>The vertex count of the scene's navigation mesh once navigation exists.</summary>
    internal static Func<int> NavMeshVertexCount = () => 0;

    static readonly ConcurrentDictionary<string, Lazy<Task<Tokenizer>>> tokenizers = new(StringComparer.OrdinalIgnoreCase);

    public static bool CheckAndroidPermission(string type) =>
        Application.platform == RuntimePlatform.Android && (AndroidPermissionGranted?.Invoke(type) ?? false);

    /// <summary>False on every platform but Android, without asking.</summary>
    public static bool DealAndroidPermission(string type) => CheckAndroidPermission(type);

    public static bool CheckIOSPermission(int type) => false;

    /// <summary>Returns true at once; the answer, where there is a question to ask, arrives later.</summary>
    public static bool DealIOSPermission(int type) => true;

    /// <summary>The time of day in the user's own short time form.</summary>
    public static string GetDateTimeShotString(DateTime time) => time.ToString("t", ClientCulture.UserCulture);

    /// <summary>Gives the handler the shared certificate check: the server certificate is validated normally.</summary>
    public static void SetRequestPassCertificate(HttpClientHandler? request)
    {
        if (request is null) return;
        request.ServerCertificateCustomValidationCallback = WebRequestPassCertificate.Check;
    }

    public static void SetRequestPassCertificate(SocketsHttpHandler? request)
    {
        if (request is null) return;
        request.SslOptions.RemoteCertificateValidationCallback = (_, _, _, errors) => errors == System.Net.Security.SslPolicyErrors.None;
    }

    public static bool CheckJsonDataKeyContains(JToken? data, string key) => data is JObject o && o.ContainsKey(key);

    /// <summary>Installs <paramref name="handle"/> as the engine's log handler.</summary>
    public static void SetPlatformLogHandler(LogHandler handle)
    {
        if (handle is not null) Debug.logHandler = handle;
    }

    /// <summary>Angle in degrees, 0 to 180; 0 when either vector is (nearly) zero.</summary>
    public static float Vector3Angle(Vector3 forward, Vector3 direct)
    {
        float denominator = MathF.Sqrt(forward.sqrMagnitude * direct.sqrMagnitude);
        if (denominator < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(forward, direct) / denominator, -1f, 1f);
        return MathF.Acos(cos) * 57.29578f;
    }

    public static Vector3 Vector3Cross(Vector3 forward, Vector3 direct) => Vector3.Cross(forward, direct);

    public static Vector3 Vector3Rotate(Quaternion rot, Vector3 vec) => rot * vec;

    public static void RemoveDic(Dictionary<string, string>? dic, string key) { if (dic is not null && key is not null) dic.Remove(key); }

    public static void RemoveDic(Dictionary<string, int>? dic, string key) { if (dic is not null && key is not null) dic.Remove(key); }

    public static void RemoveDic(Dictionary<string, bool>? dic, string key) { if (dic is not null && key is not null) dic.Remove(key); }

    public static void ForeachDictionary<TKey, TValue>(Dictionary<TKey, TValue> dic, Action<TKey, TValue> action) where TKey : notnull
    {
        foreach (var (k, v) in dic) action(k, v);
    }

    /// <summary>Stops at the first false answer; true when every pair was visited.</summary>
    public static bool ForeachDictionary<TKey, TValue>(Dictionary<TKey, TValue> dic, Func<TKey, TValue, bool> predicate) where TKey : notnull
    {
        foreach (var (k, v) in dic)
            if (!predicate(k, v)) return false;
        return true;
    }

    public static int GetDictionaryCount<TKey, TValue>(Dictionary<TKey, TValue> dic) where TKey : notnull => dic.Count;

    /// <summary>The pairs ascending by key; evaluated as the caller walks them.</summary>
    public static IOrderedEnumerable<KeyValuePair<TKey, TValue>> SortDictionary<TKey, TValue>(Dictionary<TKey, TValue> dic) where TKey : notnull =>
        dic.OrderBy(kv => kv.Key);

    /// <summary>HMAC-SHA1 of the UTF-8 bytes of <paramref name="data"/> under <paramref name="key"/>, as Base64.</summary>
    public static string Hmacsha1Crypted(string data, string key) =>
        Convert.ToBase64String(HMACSHA1.HashData(Encoding.UTF8.GetBytes(key ?? ""), Encoding.UTF8.GetBytes(data ?? "")));

    /// <summary>
    /// Counts the tokens of <paramref name="data"/> for <paramref name="modelname"/> on a worker task; the
    /// callback runs on that task. An unknown model gets no callback.
    /// </summary>
    public static void GetTokenCountAsync(string modelname, string data, Action<int> callback)
    {
        _ = Task.Run(async () =>
        {
            Tokenizer tokenizer;
            try
            {
                tokenizer = await TokenizerFor(modelname).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Debug.LogWarning($"GetTokenCountAsync: no tokenizer for model {modelname}: {e.Message}");
                return;
            }
            int count = tokenizer.CountTokens(data ?? "");
            try { callback?.Invoke(count); }
            catch (Exception e) { Debug.LogException(e); }
        });
    }

    internal static Task<Tokenizer> TokenizerFor(string modelname)
    {
        string key = modelname ?? "";
        return tokenizers.GetOrAdd(key, k => new Lazy<Task<Tokenizer>>(() => CreateTokenizer(k))).Value;
    }

    static async Task<Tokenizer> CreateTokenizer(string model)
    {
        try
        {
            return await Task.Run(() => (Tokenizer)TiktokenTokenizer.CreateForModel(model)).ConfigureAwait(false);
        }
        catch
        {
            // A failed creation is not kept: the next call tries again.
            tokenizers.TryRemove(model, out _);
            throw;
        }
    }

    public static void LogFuncRunCost(string title, Action fun)
    {
        var watch = Stopwatch.StartNew();
        fun();
        watch.Stop();
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0} 耗时: {1} 毫秒", title, watch.Elapsed.TotalMilliseconds));
    }

    public static bool IsPointerOverUI(Vector2 position) => UiHitTest(position);

    public static bool ChekNavMeshAgent() => NavMeshVertexCount() > 0;

    /// <summary>Base64 of the text's bytes; "" for null or empty input.</summary>
    public static string Base64Encode(Encoding encoding, string source)
    {
        if (string.IsNullOrEmpty(source)) return "";
        try
        {
            return Convert.ToBase64String(encoding.GetBytes(source));
        }
        catch (Exception e) when (e is EncoderFallbackException or ArgumentException)
        {
            Debug.LogWarning($"Base64Encode: the text could not be encoded ({e.GetType().Name}); returning it unchanged");
            return source;
        }
    }

    /// <summary>The text held by the Base64 input; "" for null or empty input. Malformed Base64 throws.</summary>
    public static string Base64Decode(Encoding encoding, string result)
    {
        if (string.IsNullOrEmpty(result)) return "";
        byte[] bytes = Convert.FromBase64String(result);
        try
        {
            return encoding.GetString(bytes);
        }
        catch (Exception e) when (e is DecoderFallbackException or ArgumentException)
        {
            Debug.LogWarning($"Base64Decode: the bytes are not text in {encoding.WebName}; returning the input unchanged");
            return result;
        }
    }

    public static void Log(string log, int level) { if (level != 0) Debug.Log(log); }

    public static void LogWarning(string log, int level) { if (level != 0) Debug.LogWarning(log); }

    public static void LogError(string log, int level)
    {
        if (level != 0) Debug.LogError(log);
        else Debug.Log(log);
    }

    public static Process[] GetSystemProgress() => Process.GetProcesses();
}
