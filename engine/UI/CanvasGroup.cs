namespace NorvexVR.Engine;

/// <summary>Fades, disables or hides from the pointer a whole subtree of UI elements.</summary>
public sealed class CanvasGroup : Behaviour
{
    [SceneField] float _alpha = 1f;

    public float alpha { get => _alpha; set => _alpha = Mathf.Clamp01(value); }
    public bool interactable = true;
    public bool blocksRaycasts = true;
    /// <summary>Groups above this one no longer apply.</summary>
    public bool ignoreParentGroups;
}
