using VornBlast.Engine;
using VornBlast.Engine.UI;

namespace VornBlast.Game.Shell;

/// <summary>Base of the game's buttons: takes the button on its object and clicks with a sound.</summary>
public class SoundButton : Component
{
    public Button? button { get; set; }

    public override void Start()
    {
        button ??= GetComponent<Button>();
        if (button == null)
        {
            Log.Warn(GetType().Name + " on '" + gameObject.name + "' has no button");
            return;
        }
        button.onClick.AddListener(OnButtonClick);
    }

    public override void OnDestroy() => button?.onClick.RemoveListener(OnButtonClick);

    public virtual void OnButtonClick() => Sound.instance?.PlayButton(Sound.Button.Default);
}
