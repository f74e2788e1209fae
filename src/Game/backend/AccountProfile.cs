using VornBlast.Engine;
using VornBlast.Game.Backend.Wire;
using VornBlast.Game.UI;

namespace VornBlast.Game.Backend;

/// <summary>The player's profile: the display name read after each login, and the name panel,
/// which stays asked for (and opens with the next home screen) until a name is accepted.</summary>
public sealed class AccountProfile
{
    readonly PlayfabGameController owner;

    internal AccountProfile(PlayfabGameController owner) => this.owner = owner;

    /// <summary>The player's display name; null until the profile answered with one.</summary>
    public string? displayName { get; private set; }

    /// <summary>Raised when the display name became known or changed.</summary>
    public event Action<string>? onDisplayName;

    /// <summary>The name panel is wanted but no home screen showed it yet.</summary>
    internal bool wantNamePanel { get; private set; }

    bool nameRequestOpen;

    HomePanels panels => owner.panels.home;

    /// <summary>Reads the account's display name.</summary>
    public void Fetch() =>
        PlayFabClientAPI.GetAccountInfo(new GetAccountInfoRequest(), OnPlayerProfileReceived, OnGetNameError);

    void OnPlayerProfileReceived(GetAccountInfoResult result)
    {
        if (!owner.IsAlive) return;
        var name = result.AccountInfo?.TitleInfo?.DisplayName;
        Log.Info("Player display name: " + name);
        if (!string.IsNullOrEmpty(name))
        {
            SetKnownName(name);
            owner.panels.ActivateInfoPanel();
        }
        else ShowNamePanel();
    }

    void OnGetNameError(PlayFabError error)
    {
        if (!owner.IsAlive) return;
        ShowNamePanel();
        Log.Error("Failed to get player profile: " + error.GenerateErrorReport());
    }

    /// <summary>The name panel's confirm button; ignored while a name is on its way.</summary>
    public void SetName()
    {
        if (nameRequestOpen) return;
        var typed = panels.UserNameField is { IsAlive: true } field ? field.text : "";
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
        owner.session.EnsureOnline();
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
        if (!owner.IsAlive) return;
        Log.Info("Display name updated successfully");
        wantNamePanel = false;
        if (panels.UserNamePanel is { IsAlive: true } panel) panel.SetActive(false);
        SetKnownName(string.IsNullOrEmpty(result.DisplayName) ? sent : result.DisplayName);
        // one panel at a time: the wallet information first, then the friend's code
        owner.panels.ActivateInfoPanel();
        ModalPanel.Open(panels.ReferralPanel);
    }

    // Each way of refusing gets its own notice; the panel stays open for another try.
    void OnErrorNameSet(PlayFabError error)
    {
        if (!owner.IsAlive) return;
        ShowNotice(NameRules.Notice(error));
        Log.Error("Failed to set display name: " + error.GenerateErrorReport());
    }

    void SetKnownName(string name)
    {
        displayName = name;
        onDisplayName?.Invoke(name);
    }

    internal void ShowNamePanel()
    {
        wantNamePanel = true;
        ModalPanel.Open(panels.UserNamePanel);
    }

    void ShowNotice(string notice)
    {
        if (panels.UserNoticeText is { IsAlive: true } text) text.text = notice;
    }
}
