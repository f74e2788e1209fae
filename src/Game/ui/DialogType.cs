namespace VornBlast.Game.UI;

/// <summary>The kinds of dialog; the index into the controller's templates.</summary>
public enum DialogType
{
    QuitGame = 0,
    Pause = 1,
    Settings = 2,
    YesNo = 3,
    Ok = 4,
    Shop = 5,
    InviteFriends = 6,
    PromoteQuit = 7,
    Complete = 8,
    Rate = 9,
    /// <summary>The end of a watched replay.</summary>
    ReplayEnd = 10,
    /// <summary>An address no browser opened, to copy.</summary>
    OpenAddress = 11,
}
