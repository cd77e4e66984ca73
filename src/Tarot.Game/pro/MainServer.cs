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

    protected override void Dispatch(string[] tokens)
    {
        var g = god;
        if (g == null) return;
        switch (tokens[0])
        {
            case "user_exist":
                if (tokens.Length > 1) g.UserExistCallback(tokens[1] == "YES");
                break;
            case "create_user":
                g.CreateUserCallback();
                break;
            case "user_login":
                if (TryNumber(tokens, 1, out var count)) g.UserLoginCallback(count);
                break;
            case "get_dcnum":
                if (TryNumber(tokens, 1, out var num)) g.DaycardCurNumCallback(num);
                break;
        }
    }
}
