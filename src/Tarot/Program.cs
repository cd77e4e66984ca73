using Tarot.Engine.RaylibHost;
using Tarot.Game;

// The desktop application: a native window drawn with Raylib, the menu as the first screen.
// Options: --data DIR, --size WxH, --screenshot FILE --after SECONDS.
TarotApp.PaintInterfaceAhead();
return DesktopHost.Run(args, host => TarotApp.Setup(host, warmDecks: true), TarotApp.FirstScreen);
