using VornBlast.Engine;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.UI;

namespace VornBlast.Game.Backend;

// The profile: the display name read after login, and the name panel until one is accepted.
public sealed partial class PlayfabGameController
{
    /// <summary>The player's display name; null until the profile answered with one.</summary>
    public string? displayName { get; private set; }

    /// <summary>Raised when the display name became known or changed.</summary>
    public event Action<string>? onDisplayName;

    public void GetPlayerProfile() =>
        PlayFabClientAPI.GetAccountInfo(new GetAccountInfoRequest(), OnPlayerProfileReceived, OnGetNameError);

    void OnPlayerProfileReceived(GetAccountInfoResult result)
    {
        if (!IsAlive) return;
        var name = result.AccountInfo?.TitleInfo?.DisplayName;
        Log.Info("Player display name: " + name);
        if (!string.IsNullOrEmpty(name))
        {
            SetKnownName(name);
            ActivateInfoPanel();
        }
        else ShowNamePanel();
    }

    void OnGetNameError(PlayFabError error)
    {
        if (!IsAlive) return;
        ShowNamePanel();
        Log.Error("Failed to get player profile: " + error.GenerateErrorReport());
    }

    bool nameRequestOpen;

    /// <summary>The name panel's confirm button; ignored while a name is on its way.</summary>
    public void SetName()
    {
        if (nameRequestOpen) return;
        var typed = UserNameField is { IsAlive: true } field ? field.text : "";
        if (NameRules.Check(typed) is { } notice)
        {
            ShowNotice(notice);
            return;
        }
        ShowNotice("");
        SetPlayerDisplayName(typed);
    }

    public void SetPlayerDisplayName(string name)
    {
        EnsureOnline();
        nameRequestOpen = true;
        PlayFabClientAPI.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name },
            r =>
            {
                nameRequestOpen = false;
                OnDisplayNameSet(r, name);
            },
            e =>
            {
                nameRequestOpen = false;
                OnErrorNameSet(e);
            });
    }

    void OnDisplayNameSet(UpdateUserTitleDisplayNameResult result, string sent)
    {
        if (!IsAlive) return;
        Log.Info("Display name updated successfully");
        wantNamePanel = false;
        if (UserNamePanel is { IsAlive: true } panel) panel.SetActive(false);
        SetKnownName(string.IsNullOrEmpty(result.DisplayName) ? sent : result.DisplayName);
        // one panel at a time: the wallet information first, then the friend's code
        ActivateInfoPanel();
        ModalPanel.Open(ReferralPanel);
    }

    // Each way of refusing gets its own notice; the panel stays open for another try.
    void OnErrorNameSet(PlayFabError error)
    {
        if (!IsAlive) return;
        ShowNotice(NameRules.Notice(error));
        Log.Error("Failed to set display name: " + error.GenerateErrorReport());
    }

    void SetKnownName(string name)
    {
        displayName = name;
        onDisplayName?.Invoke(name);
    }

    void ShowNamePanel()
    {
        wantNamePanel = true;
        ModalPanel.Open(UserNamePanel);
    }

    void ShowNotice(string notice)
    {
        if (UserNoticeText is { IsAlive: true } text) text.text = notice;
    }
}
