using Tarot.Engine.RaylibHost;
using Tarot.Game;
using Tarot.Game.App;

// The desktop application: a native window drawn with Raylib, the menu as the first screen.
// Options: --data DIR, --size WxH, --fullscreen, --screenshot FILE --after SECONDS, --service URL, --help.
const string usage = "Таро: расклады карт таро.\nUsage: Tarot [options]";
const string serviceOption = "  --service URL              use the tarot service at URL: its two form addresses and its card-of-the-day folder\n";
if (DesktopHost.PrintedHelp(args, usage, serviceOption)) return 0;
TarotApp.StartAhead();
var service = ServiceAddress.FromArgs(args);
return DesktopHost.Run(args, host =>
{
    if (service != null) ServiceAddress.Apply(host.Services.Settings, service, host.Services.Log);
    TarotApp.Setup(host, warmDecks: true);
}, TarotApp.FirstScreen, usage);
