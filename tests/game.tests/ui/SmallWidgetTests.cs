/*
 * Tests two small components by building bare objects in an empty world, stepping frames and
 * reading the transforms back. ExpandContent sizes a list by its child count, and
 * RotateObjectToCamera turns an element towards the main camera. Both are changed again after the
 * first step, to show that they keep following their input.
 */
using System.Numerics;
using Evosaur.Engine;

namespace Evosaur.Game.Tests;

[Collection(GameCollection.Name)]
public class SmallWidgetTests
{
    [Theory]
    [InlineData(1, 290f, 0f)]
    [InlineData(5, 290f, 0f)]
    [InlineData(6, 350f, 60f)]
    [InlineData(7, 410f, 120f)]
    [InlineData(8, 470f, 180f)]
    public void ExpandContentGrowsSixtyPerEntryBeyondFive(int entries, float height, float y)
    {
        using var w = new GameWorld();
        var canvas = UI.Canvas(w.Runtime, "C");
        var list = UI.Rect(canvas.Transform, "List");
        // The starting height of 100 and y of -5 must be overwritten, while x of 33 and width of
        // 500 must be left alone.
        list.Place(new Vector2(0.5f), new Vector2(33f, -5f), new Vector2(500f, 100f));
        var grow = list.SceneObject.AddComponent<ExpandContent>();
        for (int i = 0; i < entries; i++) UI.Rect(list.Transform, "Entry" + i);
        w.Step();
        Assert.Equal(height, list.SizeDelta.Y);
        Assert.Equal(y, list.AnchoredPosition.Y);
        Assert.Equal(500f, list.SizeDelta.X);
        Assert.Equal(33f, list.AnchoredPosition.X);
        Assert.Equal(entries, grow.childCount);

        UI.Rect(list.Transform, "OneMore");
        w.Step();
        // Covers the step over the threshold too: starting from five entries, the sixth takes the
        // height from 290 to 350.
        Assert.Equal(entries + 1 <= 5 ? 290f : (entries + 1) * 60f - 10f, list.SizeDelta.Y);
    }

    [Fact]
    public void RotateObjectToCameraTurnsTheFrontOfTheElementToTheCamera()
    {
        using var w = new GameWorld();
        var cam = w.Runtime.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10f, 5f, -20f);
        var holder = w.Runtime.CreateObject("Tag");
        holder.Transform.Position = new Vector3(0f, 2f, 0f);
        var rect = w.Runtime.CreateObject("Rect", holder.Transform);
        var turn = holder.AddComponent<RotateObjectToCamera>();
        turn.rect = rect.Transform;
        w.Step();
        Assert.Same(cam.Transform, turn.target);

        // A UI element's front is its −Z side: that side must look at the camera.
        var front = Vector3.Transform(-Vector3.UnitZ, rect.Transform.Rotation);
        var toCamera = Vector3.Normalize(cam.Transform.Position - holder.Transform.Position);
        // Both vectors have unit length, so a dot product above 0.999 means they are less than
        // three degrees apart.
        Assert.True(Vector3.Dot(front, toCamera) > 0.999f);
        Assert.True(Vector3.Transform(Vector3.UnitY, rect.Transform.Rotation).Y > 0.9f); // kept upright

        cam.Transform.Position = new Vector3(-30f, 2f, 4f);
        w.Step();
        front = Vector3.Transform(-Vector3.UnitZ, rect.Transform.Rotation);
        Assert.True(Vector3.Dot(front, Vector3.Normalize(cam.Transform.Position - holder.Transform.Position)) > 0.999f);
    }
}
