/*
 * Turns a quality level into a pipeline configuration and an anti-aliasing count, written to
 * RenderQuality. Start registers two message handlers, then applies the stored level or a platform
 * default; later changes come through messages or SetQuality. The pipeline choice depends on
 * mStaticThings.isurp, which VRPublishSettingController sets in its Awake, so that must run before
 * this Start.
 */
using NorvexVR.Engine;

/// <summary>Four render-quality levels (0 to 3); the last level asked for is kept in "qualitysetting".</summary>
public class VRQualitySettingController : Behaviour
{
    public const string QualityKey = "qualitysetting";
    /// <summary>
    /// Indexed by level, so it needs an entry for each level SetQuality applies.
    /// </summary>
    static readonly int[] antiAliasingOfLevel = [2, 4, 8, 8];

    public RenderPipelineConfig? _low;
    public RenderPipelineConfig? _mid;
    public RenderPipelineConfig? _high;
    public RenderPipelineConfig? _highest;
    public static VRQualitySettingController? instance;

    public static VRQualitySettingController? I => instance;

    readonly MessageHandler onChangePipeLine, onSetRenderQuality;

    public VRQualitySettingController()
    {
        onChangePipeLine = _ => OnChangePipeLine();
        onSetRenderQuality = m => { if (m.Data is int level) SetQuality(level); };
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        MessageDispatcher.AddListener(nameof(VrDispMessageType.ChangePipeLine), onChangePipeLine);
        MessageDispatcher.AddListener(nameof(VrDispMessageType.SetRenderQuality), onSetRenderQuality, immediate: true);
        mStaticThings? state = mStaticThings.I;
        bool urp = IsAlive(state) && state!.isurp;
        if (urp)
            foreach (RenderPipelineConfig? config in Levels())
                if (config is { isUniversal: true }) config.useSRPBatcher = false;
        bool mobile = IsAlive(state) && state!.ismobile;
        // With nothing stored, mobile starts at 1 and other platforms at 3; except on hw devices,
        // SetQuality then stores that default, so the next start reads it like a chosen level.
        SetQuality(Prefs.HasKey(QualityKey) ? Prefs.GetInt(QualityKey) : mobile ? 1 : 3);
    }

    /// <summary>
    /// The position is the level number: 0 is _low, 3 is _highest.
    /// </summary>
    RenderPipelineConfig?[] Levels() => [_low, _mid, _high, _highest];

    /// <summary>Applies level 0 to 3 and stores the level asked for (also one outside 0 to 3, which applies nothing); ignored on hw devices.</summary>
    public void SetQuality(int level)
    {
        VRPublishSettingController? publish = VRPublishSettingController.I;
        if (IsAlive(publish) && publish!.PublishDeviceType == PublishVRDevice.hw) return;
        if (level is >= 0 and <= 3)
        {
            mStaticThings? state = mStaticThings.I;
            if (IsAlive(state) && state!.isurp)
            {
                // An unassigned configuration is null here and clears both pipeline slots.
                RenderPipelineConfig? config = Levels()[level];
                RenderQuality.DefaultPipeline = config;
                RenderQuality.LevelPipeline = config;
            }
            RenderQuality.AntiAliasing = antiAliasingOfLevel[level];
        }
        Prefs.SetInt(QualityKey, level);
    }

    void OnChangePipeLine()
    {
        mStaticThings? state = mStaticThings.I;
        // Only the default slot changes; the level's pipeline, the sample count and the stored
        // level stay as they were.
        RenderQuality.DefaultPipeline = IsAlive(state) && state!.isurp ? _highest : null;
    }
}
