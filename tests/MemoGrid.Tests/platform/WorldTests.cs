/*
 * Exercises the world that a TestHost runs: collider queries, the camera's conversions between
 * screen and world, cloning by Instantiate, and messages to objects. The constructor loads an
 * empty screen first, so that every test has a current scene and a world to put objects in.
 * Collider tests place unit boxes through Box and query them with OverlapCircle, while camera
 * tests resize the backend and run a frame before they read the camera.
 */
using System.Numerics;
using MemoGrid.Platform;

namespace MemoGrid.Tests.Platform;

public sealed class WorldTests : IDisposable
{
    private readonly TestHost mT = new(720, 1280);

    public WorldTests()
    {
        mT.Host.RegisterScreen("w", _ => { });
        mT.Host.LoadScreenNow("w");
    }

    public void Dispose() => mT.Dispose();

    /// <summary>
    /// Returns the clone that Instantiate puts in the world, not the template. The collider is one
    /// unit square, so a box at x = 0.4 spans -0.1 to 0.9.
    /// </summary>
    private GameObject Box(string name, float x, float y)
    {
        var template = new GameObject(name);
        template.AddCollider(Vector2.One);
        template.Transform.Position = new Vector3(x, y, 0);
        return mT.Host.World.Instantiate(template);
    }

    [Fact]
    public void OverlapReturnsCollidersInTheOrderTheyEnteredTheWorld()
    {
        // Both boxes cover the origin, and b enters first although it sorts after a by name and
        // lies to its right, so only the order of entry gives b, a.
        var b = Box("b", 0.4f, 0);
        var a = Box("a", -0.4f, 0);
        Box("far", 10, 10);
        var hits = new List<BoxCollider2D>();
        Assert.Equal(2, mT.Host.World.OverlapCircle(Vector2.Zero, 0.5f, hits));
        Assert.Same(b, hits[0].GameObject);
        Assert.Same(a, hits[1].GameObject);
    }

    [Fact]
    public void DestroyedObjectLeavesQueriesAtOnce()
    {
        var a = Box("a", 0, 0);
        var hits = new List<BoxCollider2D>();
        // No frame runs between Destroy and the query, so removal cannot wait for the end of a
        // frame.
        mT.Host.World.Destroy(a);
        Assert.Equal(0, mT.Host.World.OverlapCircle(Vector2.Zero, 0.5f, hits));
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void CircleTouchesBoxEdgeWithinRadius()
    {
        Box("a", 0, 0); // spans -0.5..0.5
        var hits = new List<BoxCollider2D>();
        // The box ends at x = 0.5. A centre at 0.99 is 0.49 away, inside the radius of 0.5; one at
        // 1.01 is 0.51 away and misses.
        Assert.Equal(1, mT.Host.World.OverlapCircle(new Vector2(0.99f, 0), 0.5f, hits));
        Assert.Equal(0, mT.Host.World.OverlapCircle(new Vector2(1.01f, 0), 0.5f, hits));
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(333, 501)]
    public void ScreenWorldRoundTrip(int w, int h)
    {
        mT.Backend.Resize(w, h);
        mT.Frames(1);
        var cam = mT.Host.World.MainCamera;
        cam.OrthographicSize = 5;
        var centre = cam.ScreenToWorldPoint(new Vector3(w / 2f, h / 2f, 0));
        Assert.Equal(0, centre.X, 4);
        Assert.Equal(0, centre.Y, 4);
        var top = cam.ScreenToWorldPoint(new Vector3(w / 2f, h, 0));
        Assert.Equal(5, top.Y, 4); // orthographic size is half the visible height
        // An off-centre point with fractions shows up a swapped axis or rounding to whole pixels,
        // which the centre could hide.
        var p = new Vector3(17.5f, 123.25f, 0);
        var back = cam.WorldToScreenPoint(cam.ScreenToWorldPoint(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }

    [Fact]
    public void AViewportPutsTheOriginAtItsCentreAndItsHeightAtTwiceTheSize()
    {
        mT.Backend.Resize(600, 1000);
        mT.Frames(1);
        var cam = mT.Host.World.MainCamera;
        cam.OrthographicSize = 4;
        cam.Viewport = new Rect(0, 200, 600, 760); // interface pixels: 200 from the top, 40 from the bottom

        // Screen points are bottom-left: the viewport spans y 40 to 800, centre 420, 95 px per unit.
        Assert.Equal(new Vector3(300, 420, 0), cam.WorldToScreenPoint(Vector3.Zero));
        Assert.Equal(800, cam.WorldToScreenPoint(new Vector3(0, 4, 0)).Y, 3);
        Assert.Equal(40, cam.WorldToScreenPoint(new Vector3(0, -4, 0)).Y, 3);
        // 205 lies 95 px left of the centre at 300, which is one unit.
        Assert.Equal(-1, cam.ScreenToWorldPoint(new Vector3(205, 420, 0)).X, 4);
        cam.Viewport = default;
    }

    [Fact]
    public void CloneCopiesPartsAndBehavioursButNotTheirState()
    {
        var template = new GameObject("t");
        template.AddSpriteRenderer(new Sprite(Texture2D.Solid("s", Color.White, 100, 50), 100));
        template.AddCollider(new Vector2(1, 0.5f));
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = mT.Host.World.Instantiate(template);
        c.Transform.Translate(new Vector3(3, 0, 0));
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        // 100 × 50 px at 100 px per unit is 1 × 0.5 units, and the copied scale of 2 doubles it to
        // 2 × 1.
        Assert.Equal(new Vector3(2, 1, 0), c.SpriteRenderer!.Bounds.Size);
        Assert.Equal(new Vector3(3, 0, 0), c.SpriteRenderer.Bounds.Center);
        Assert.NotSame(template.Collider, c.Collider);
    }

    [Fact]
    public void MessagesReachRegisteredHandlersAndUnreceivedOnesFail()
    {
        var o = mT.Host.CurrentScene!.CreateObject("m");
        object? got = null;
        o.RegisterMessage("Hello", a => got = a);
        o.SendMessage("Hello", "there");
        Assert.Equal("there", got);
        // A message without a handler throws, so a misspelt name cannot pass unnoticed.
        Assert.Throws<InvalidOperationException>(() => o.SendMessage("Nobody"));
    }
}
