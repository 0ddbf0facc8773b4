namespace NorvexVR.Client.Avatars;

public enum AvatarModelLoadState
{
    None = 0,
    ModelLoading = 1,
    ModelLoadCancel = 2,
    ModelLoadSuccess = 3,
    ModelLoadFail = 4,
}

/// <summary>What one step of the loader's queue did.</summary>
public enum ModelLoadResultType
{
    Fail = 0,
    LoadFromPool = 1,
    LoadFromFile = 2,
}
