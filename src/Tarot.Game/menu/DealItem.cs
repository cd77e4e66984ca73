using Tarot.Engine.Core;

namespace Tarot.Game.Menu;

/// <summary>An entry of the menu's lists and of the professional screen's spread list.</summary>
public sealed class DealItem : Component
{
    public enum ItemType
    {
        DEAL = 0,
        HISTORY = 1,
    }

    /// <summary>One card of a layout to be rebuilt (from a history record or a professional result).</summary>
    public sealed class MFTResult
    {
        public int cardNumber;
        /// <summary>1 reversed, 0 upright.</summary>
        public int cardInversion;
        /// <summary>The position index.</summary>
        public int cardPlace;
        /// <summary>The chosen meaning line, −1 when none.</summary>
        public int rndIndex = -1;
        /// <summary>The professional's text; a single space for history records.</summary>
        public string masterTelling = " ";
    }
}
