using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The number tile every round clones: its look, a collider the size of that look, and
/// the behaviour that draws its number. It belongs to no screen.
public static class TileTemplate
{
    public static GameObject Create(Sprite look, Skin numberSkin, Texture2D nextMarker, Texture2D keyCap)
    {
        var tile = new GameObject("Tile");
        tile.AddSpriteRenderer(look);
        tile.AddCollider(look.WorldSize);
        tile.AddBehaviour(new NumberController { NumberSkin = numberSkin, NextMarkerTex = nextMarker, KeyCapStyle = KeyCapStyle(keyCap) });
        return tile;
    }

    // Dark text on the light cap: it reads on every tile look and on the screen around it.
    private static Style KeyCapStyle(Texture2D cap) => new("key-cap")
    {
        Alignment = TextAnchor.MiddleCenter,
        FontStyle = FontStyle.Bold,
        RichText = false,
        Normal = { TextColor = Palette.Text, Background = cap },
    };
}
