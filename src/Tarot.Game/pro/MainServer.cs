/*
 * Sends form commands to the main server and turns the replies into callbacks on the application
 * controller. The base class's Send posts each form, waits for the reply across frames and passes
 * its tokens to Dispatch. When Dispatch returns false, the base reports the command as unanswered.
 */
namespace Tarot.Game.Pro;

/// <summary>The main server: device registration, the login count and the number of the current card of the day.</summary>
public sealed class MainServer : FormServerClient, App.IMainServerClient
{
    /// <summary>The application's name as the main server knows it.</summary>
    public const string AppName = Wire.AppName;

    protected override string ConfiguredUrl => World.Services.Settings.MainServerUrl;

    protected override string ServerName => "main server";

    public void UserExist(string vendorID) => Send("user_exist", ("userid", vendorID));

    public void CreateUser(string vendorID) => Send("create_user", ("userid", vendorID));

    public void UserLogin(string vendorID) => Send("user_login", ("userid", vendorID));

    public void GetDCCurNum() => Send("get_dcnum", ("appname", AppName));

    protected override bool Dispatch(string[] tokens)
    {
        var g = god;
        if (g == null) return false;
        switch (tokens[0])
        {
            // The comparison is exact: "user_exist*YES" gives true, any other second token false.
            case "user_exist" when tokens.Length > 1:
                g.UserExistCallback(tokens[1] == "YES");
                return true;
            case "create_user":
                g.CreateUserCallback();
                return true;
            // A missing or non-numeric count fails the guard and reaches the default case, so no
            // callback runs; "user_login*7" passes 7.
            case "user_login" when TryNumber(tokens, 1, out var count):
                g.UserLoginCallback(count);
                return true;
            case "get_dcnum" when TryNumber(tokens, 1, out var num):
                g.DaycardCurNumCallback(num);
                return true;
            default:
                return false;
        }
    }
}
