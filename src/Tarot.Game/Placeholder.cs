namespace Tarot.Game; public static class GamePlaceholder {}
