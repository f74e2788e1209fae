namespace VornBlast.Game.UI;

/// <summary>What showing a dialog does to the one already open.</summary>
public enum DialogShow
{
    /// <summary>If one is open, the new dialog is destroyed and nothing else happens.</summary>
    DONT_SHOW_IF_OTHERS_SHOWING = 0,
    /// <summary>The open dialog closes (with its hide animation).</summary>
    REPLACE_CURRENT = 1,
    /// <summary>The open dialog is hidden at once and comes back when the new one closes.</summary>
    STACK = 2,
    /// <summary>Re-shows the dialog below a closed one; nothing is registered again.</summary>
    SHOW_PREVIOUS = 3,
    /// <summary>The open dialog stays visible under the new one.</summary>
    OVER_CURRENT = 4,
}
