namespace FrameWork;

/// <summary>GUI ids of the right menu bar.</summary>
public enum MsgEnum_RightMenumUI
{
    Start = 500,
    Micon = 501,
    Micoff = 502,
    Drawlineopen = 503,
    Drawlineclose = 504,
    Last = 505,
}
