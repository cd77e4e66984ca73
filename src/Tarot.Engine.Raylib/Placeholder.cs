namespace Tarot.Engine.RaylibHost; public static class HostPlaceholder {}
