using MemoGrid.Game;
using MemoGrid.Platform;

namespace MemoGrid.Content;

/// The number tile every round clones: its look, a collider the size of that look, and
/// the behaviour that draws its number. It belongs to no screen.
public static class TileTemplate
{
    public static GameObject Create(Sprite look, Skin numberSkin, Texture2D nextMarker, Style keyCap)
    {
        var tile = new GameObject("Tile");
        tile.AddSpriteRenderer(look);
        tile.AddCollider(look.WorldSize);
        tile.AddBehaviour(new NumberController { NumberSkin = numberSkin, NextMarkerTex = nextMarker, KeyCapStyle = keyCap });
        return tile;
    }
}
