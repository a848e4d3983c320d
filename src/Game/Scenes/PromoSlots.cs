using System.Numerics;
using Glimvector.Engine;
using Glimvector.Engine.UI;
using Glimvector.Game.Promo;
using static Glimvector.Game.Scenes.UiKit;

namespace Glimvector.Game.Scenes;

/// <summary>The promotion feed's loader and the slots the screens carry.</summary>
public static class PromoSlots
{
    /// <summary>The run's loader, with the feed address of the settings (or the command line); the first scene that asks makes it.</summary>
    public static void Loader(Scene scene) => CrossPromo.Create(scene.Runtime.Scenes, scene.Runtime.Settings.PromoFeed);

    /// <summary>
    /// A slot of <paramref name="shape"/>: invisible until its picture comes, then the picture at its own size,
    /// or scaled down to <paramref name="room"/>, kept to the corner <paramref name="anchor"/> names.
    /// </summary>
    public static CrossPromotionAd Slot(Transform parent, string name, AdType shape, UiAnchor anchor, Vector2 offset, Vector2 room)
    {
        // Woken once whole, so the slot finds its picture and its button.
        var go = Placed(parent, name, anchor, offset, room, active: false);
        var picture = go.AddComponent<RawImage>();
        var slot = go.AddComponent<CrossPromotionAd>();
        slot.adType = shape;
        Bind(picture, slot, nameof(CrossPromotionAd.GameLink)).TargetGraphic = picture;
        go.SetActive(true);
        return slot;
    }
}
