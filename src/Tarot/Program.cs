using Tarot.Engine.RaylibHost;
using Tarot.Game;

// The desktop application: a native window drawn with Raylib, the menu as the first screen.
// Options: --data DIR, --size WxH, --fullscreen, --screenshot FILE --after SECONDS, --help.
const string usage = "Таро: расклады карт таро.\nUsage: Tarot [options]";
if (DesktopHost.PrintedHelp(args, usage)) return 0;
TarotApp.PaintInterfaceAhead();
return DesktopHost.Run(args, host => TarotApp.Setup(host, warmDecks: true), TarotApp.FirstScreen, usage);
