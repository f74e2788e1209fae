namespace VornBlast.Engine.UI;

/// <summary>Fades and locks a whole interface subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    /// <summary>False: selectables below ignore the pointer (they still block it).</summary>
    public bool interactable { get; set; } = true;
    /// <summary>False: graphics below are invisible to the pointer ray-cast.</summary>
    public bool blocksRaycasts { get; set; } = true;
}
