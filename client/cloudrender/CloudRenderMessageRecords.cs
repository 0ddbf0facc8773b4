namespace Cloud_Render;

// The channel's smaller records. Inbound ones are read by member name; outbound ones are written with their
// members in the order declared here.

/// <summary>The plain message: an id and a text.</summary>
public class SendMessageData
{
    public uint messageId;
    public string content = "";
}

/// <summary>In, 5: the members' microphone levels.</summary>
public class CR_MicVolData
{
    public int messageId;
    public List<CR_Volumes>? volumes;
}

/// <summary>One member's microphone level in a 5.</summary>
public class CR_Volumes
{
    public float level;
    public long uid;
}

/// <summary>In, 11: text for the clicked field.</summary>
public class CloudRenderRecvInputText
{
    public int messageId;
    public string? content;
}

/// <summary>In, 14: the screen resolution to set.</summary>
public class CloudRenderSetResolution
{
    public int messageId;
    public int width;
    public int height;
}

/// <summary>In, 15 and 16: a joystick deflection, each axis -1 to 1.</summary>
public class CloudRenderSetJoystickData
{
    public int messageId;
    public float x;
    public float y;
}

/// <summary>Out, 6 and 33: the members' voice volumes.</summary>
public class CR_3DMicData
{
    public int messageId;
    public List<CR_3DMicContentData>? playersData;
    public CR_3DMicContentData? screenData;
}

/// <summary>One member's volume in a 6 or 33.</summary>
public class CR_3DMicContentData
{
    public long uid;
    public int vol;
}

/// <summary>Out, 9: the voice room joined an extra room.</summary>
public class CR_WebglVoiceInfo
{
    public int messageId;
    public string? channelName;
    public string? version;
}

/// <summary>Out, 12: a page for the viewer to open.</summary>
public class CloudRenderOpenUrl
{
    public int messageId;
    public string? url;
}

/// <summary>Out, 13 and 36: the room exit or a mini-program jump.</summary>
public class CloudRenderExitRoomData
{
    public int messageId;
    public string jsonStr = "";
}
