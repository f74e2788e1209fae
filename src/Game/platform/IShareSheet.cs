namespace VornBlast.Game.Platform;

/// <summary>The system's share sheet: offers <paramref name="text"/> to the apps that take text, under a chooser title.</summary>
public interface IShareSheet
{
    void Share(string text, string chooserTitle);
}
