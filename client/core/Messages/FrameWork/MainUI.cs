namespace FrameWork;

/// <summary>GUI ids of the main interface.</summary>
public enum MainUI
{
    test1 = 0,
    test2 = 1,
}
