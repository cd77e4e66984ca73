namespace Tarot.Engine; public static class EnginePlaceholder {}
