using Tarot.Engine.Platform;

namespace Tarot.Game.Pro;

/// <summary>
/// The reading server: the professional service's status, the requests and their results, and the reports of
/// the spreads, history records and wish games the user opens.
/// </summary>
public sealed class MasterServer : FormServerClient, App.IReadingServerClient
{
    protected override string ConfiguredUrl => World.Services.Settings.ReadingServerUrl;

    protected override string ServerName => "reading server";

    public void GetStatus() => Send("status");

    public void CheckFT(string ftid)
    {
        var g = god;
        if (g == null || !SafeNames.IsId(ftid)) return;
        Send("check_ft", ("userid", g.vendorID), ("ftid", ftid));
    }

    public int ChecksInFlight => OutstandingOf("check_ft");

    public void FTLaunch(string ftnum) => Send("ft_launched", ("ftnum", ftnum));

    public void HistLaunch(string ftnum) => Send("hist_launched", ("ftnum", ftnum));

    public void WishLaunch() => Send("wish_use");

    /// <summary>Posts the pending request file of that name in the data folder as an "upload_mtf" form.</summary>
    public void UploadMTF(string filename)
    {
        var g = god;
        if (g == null || !IsOnline) return;
        if (!SafeNames.IsRequestFileName(filename))
        {
            World.Services.Log.Error("upload refused: not a request file name");
            return;
        }
        var path = World.Services.Data.PathOf(filename);
        if (!File.Exists(path))
        {
            World.Services.Log.Info("No such file");
            return;
        }
        var lines = DataFolder.ReadAllText(path).Split('\n');
        var fields = ProRequest.UploadFields(g.vendorID, filename, lines);
        Send("upload_mtf", fields.ToArray());
    }

    protected override bool Dispatch(string[] tokens)
    {
        var g = god;
        if (g == null) return false;
        switch (tokens[0])
        {
            case "status" when tokens.Length > 2:
                g.CheckTPStatusCallback(tokens[1], tokens[2]);
                return true;
            case "upload_mtf" when tokens.Length > 1:
                g.UploadResult(tokens[1] == "OK");
                return true;
            case "check_ft" when tokens.Length > 2:
                if (tokens[2] != "WAITING") g.MTFResultReady(tokens[1], tokens[2]);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A status request that got no usable answer: the screen waiting for it is told at once.</summary>
    protected override void Unanswered(string command)
    {
        if (command == "status") god?.CheckTPStatusUnanswered();
    }
}
