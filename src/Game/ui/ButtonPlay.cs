using VornBlast.Game.Shell;

namespace VornBlast.Game.UI;

/// <summary>Goes to a scene (the menu by default).</summary>
public sealed class ButtonPlay : SoundButton
{
    public int gotoIndex = 1;
    public bool useScreenFader;

    public override void OnButtonClick()
    {
        base.OnButtonClick();
        SceneLoader.LoadScene(gotoIndex, useScreenFader);
    }
}
