using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The number tile every round clones: its look, a collider the size of that look, and
/// the behaviour that draws its number. It belongs to no screen.
public static class TileTemplate
{
    public static GameObject Create(Sprite look, Skin numberSkin, Texture2D nextMarker)
    {
        var tile = new GameObject("Tile");
        tile.AddSpriteRenderer(look);
        tile.AddCollider(look.WorldSize);
        tile.AddBehaviour(new NumberController { NumberSkin = numberSkin, NextMarkerTex = nextMarker, HintStyle = KeyHintStyle() });
        return tile;
    }

    // Navy at half strength on the hidden look's mid blue: there if looked for, quiet otherwise.
    private static Style KeyHintStyle() => new("key-hint")
    {
        Alignment = TextAnchor.MiddleCenter,
        FontStyle = FontStyle.Bold,
        RichText = false,
        Normal = { TextColor = new Color(16 / 255f, 28 / 255f, 56 / 255f, 0.5f) },
    };
}
