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
    void CreateUser(string userId);
    void UserLogin(string userId);
}

/// <summary>The reading server's client on the controller's object: reports of what the user starts and the
/// professional reading requests.</summary>
public interface IReadingServerClient
{
    void FTLaunch(string ftname);
    void HistLaunch(string ftname);
    void WishLaunch();

    /// <summary>Asks whether the professional reading service is open ("status").</summary>
    void GetStatus();

    /// <summary>Posts the pending request file of that name ("upload_mtf").</summary>
    void UploadMTF(string filename);

    /// <summary>Asks for the result of one pending request ("check_ft").</summary>
    void CheckFT(string ftid);

    /// <summary>The "check_ft" requests sent whose reply has not come yet.</summary>
    int ChecksInFlight { get; }
}

/// <summary>
/// A reading laid for a professional request (tag "ft_controller", 2D or 3D): it sends the request when the
/// service is open and gives the send button back when it is not, or when the server refuses the request.
/// </summary>
public interface IProReadingController
{
    void SendTPStatus(bool flg);
    void CancelTP();
}

/// <summary>The professional reading screen's controller (tag "tpcontroller"): shows the service status.</summary>
public interface IProScreen
{
    void UpdateStatus(bool flg, string statusString);

    /// <summary>The status request got no usable answer (failed, empty or unreadable).</summary>
    void StatusUnanswered();
}

/// <summary>
/// The day card screen's hand-off fields (tag "uicontroller"), set when an FTP download has finished and read and
/// cleared by the screen's frame step.
/// </summary>
public interface IDayCardHandoff
{
    bool checkStatus { get; set; }
    string textToCheck { get; set; }
    string imgToCheck { get; set; }
}
