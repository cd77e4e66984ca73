namespace Tarot.Game.App;

/// <summary>What the application controller needs of the main menu's controller (tag "uicontroller").</summary>
public interface IMainMenu
{
    /// <summary>True while the spread list is shown, false while the history list is.</summary>
    bool IsDealMode { get; }

    /// <summary>Shows the privacy notice.</summary>
    void PPShow();
}

/// <summary>The main server's client on the controller's object: device registration and the day-card number.</summary>
public interface IMainServerClient
{
    void UserExist(string userId);
    void GetDCCurNum();
}

/// <summary>The reading server's client on the controller's object: reports of what the user starts.</summary>
public interface IReadingServerClient
{
    void FTLaunch(string ftname);
    void HistLaunch(string ftname);
    void WishLaunch();
}
