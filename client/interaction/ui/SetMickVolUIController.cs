using NorvexVR.Engine;

/// <summary>The voice badge on a member's name panel: microphone off, idle or speaking, in three levels.</summary>
public class SetMickVolUIController : Behaviour
{
    /// <summary>The member's avatar id, set by the name panel.</summary>
    public string? id;
    public SceneObject? voloffLogo;
    public SceneObject? volIdleLogo;
    /// <summary>The three level objects.</summary>
    public SceneObject?[] volonLogos = new SceneObject?[3];
    public Image? vpanel;
    public Color Oncolor = Color.green;
    public Color Offcolor = Color.gray;
    /// <summary>Level above which the badge lights.</summary>
    public int minVolFlash = 10;
    public int nowvol;
    public bool volon;
    /// <summary>The badge shows the member speaking.</summary>
    public bool speaking;

    /// <summary>Announces the current microphone state once.</summary>
    public void Init() => Announce();

    /// <summary>Takes a member's microphone level from its avatar frame; below 0 means the microphone is off.</summary>
    public void setvol(int vol)
    {
        nowvol = vol;
        if (vol < 0)
        {
            if (volon)
            {
                SetActive(voloffLogo, true);
                Tint(Offcolor);
                volon = false;
                Announce();
            }
            SetActive(volIdleLogo, false);
            SetLevels(false, false, false);
            Tint(Offcolor);
            Speaking(false);
            return;
        }
        if (!volon)
        {
            SetActive(voloffLogo, false);
            volon = true;
            Announce();
        }
        SetActive(volIdleLogo, true);
        if (vol > minVolFlash)
        {
            Tint(Oncolor);
            SetLevels(true, vol > 50, vol > 100);
        }
        else
        {
            SetLevels(false, false, false);
            Tint(Offcolor);
        }
        Speaking(vol > minVolFlash);
    }

    void Speaking(bool now)
    {
        if (now == speaking) return;
        speaking = now;
        Debug.LogDebug($"Voice badge of {id}: {(now ? "speaking" : "quiet")}");
    }

    void Announce() => MessageDispatcher.Post(VrDispMessageType.AvatarSpeakStatusChange.ToString(), id, volon);

    void SetLevels(bool first, bool second, bool third)
    {
        // no array: this runs with every frame of the member
        for (int i = 0; i < 3 && i < volonLogos.Length; i++) SetActive(volonLogos[i], i switch { 0 => first, 1 => second, _ => third });
    }

    void Tint(Color color)
    {
        if (IsAlive(vpanel)) vpanel!.color = color;
    }

    static void SetActive(SceneObject? so, bool on)
    {
        if (IsAlive(so)) so!.SetActive(on);
    }
}
