using Tarot.Engine.Core;

namespace Tarot.Game.Wish;

/// <summary>Relays the end of a deck's disappearance to the level controller, then removes the deck.</summary>
public sealed class WAnimController : Component
{
    public void AnimComplete()
    {
        World.FindWithTag(WishLevelController.BossTag)?.GetComponent<WishLevelController>()?.PickerPhase();
        GameObject.Destroy(GameObject);
    }

    /// <summary>An event of the animation that has nothing to do.</summary>
    public void ShowEffect() { }
}
