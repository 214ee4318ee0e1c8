using System.Numerics;
using Tallowick.Messaging;
using Velk;
using Velk.RUR123;
using Velk.RUR123.FruityNumber;
using Velk.RUR123.Messaging;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.App.Tests.TestSupport;
using Wumblet.Engine;

namespace Wumblet.App.Tests.LettersNumbers;

/// <summary>What the child sees of fruity numbers on screens of several shapes: where the character starts, the
/// wobble a tap on an outline brings, and the eaten fruit's bitten look.</summary>
public sealed class FruityNumbersLookTests
{
    private static (AppTestHost app, FruityNumberController c) Open(int width, int height)
    {
        var app = new AppTestHost(new Wumblet.Engine.Hosting.AppOptions(), frameTime: 1f / 30f, seed: 3);
        Screen.SetSize(width, height);
        app.Boot();
        app.Step(2);
        MessagingManager.Instance.QueueMessage(ActivityStringConstants.NUMBER_CHANNEL, new ActivitySettingsEvent(2, NumbersMenuScenes.Collection(), NumberActivityController.DefaultBundle()));
        app.Runtime.Scenes.LoadScene(FruityNumberController.SceneName);
        app.Step(4);
        return (app, GameObject.FindInScenes<FruityNumberController>()!);
    }

    private static void Until(AppTestHost app, Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < seconds * 30f && !condition(); i++) app.Step();
        Assert.True(condition(), "timed out waiting for " + what);
    }

    /// <summary>The smallest and largest x on screen (pixels) of the character's drawn parts.</summary>
    private static (float left, float right) OnScreen(FruityNumberController c)
    {
        float left = float.MaxValue, right = float.MinValue;
        foreach (var r in c.wumblet!.GameObject.GetComponentsInChildren<Renderer>())
        {
            if (!r.IsDrawing || r.Bounds.Extents == Vector3.Zero) continue;
            left = Math.Min(left, Camera.Main!.WorldToScreenPoint(r.Bounds.Min).X);
            right = Math.Max(right, Camera.Main!.WorldToScreenPoint(r.Bounds.Max).X);
        }
        return (left, right);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    public void The_character_waits_wholly_on_screen_an_outline_tap_wobbles_the_fruit_and_the_eaten_fruit_looks_bitten(int width, int height)
    {
        var (app, c) = Open(width, height);
        using var _ = app;
        Until(app, () => c.currentFruit is { Outlined: false }, 10f, "the first fruit in play");
        app.Host.StepSeconds(1f);
        var (left, right) = OnScreen(c);
        Assert.True(left >= 0f && right <= width, $"the character spans {left:0}..{right:0} px of {width}");

        // A tap on another fruit's outline: the fruit in play tilts visibly.
        var fruit = c.currentFruit!;
        c.OnFruitReleased(c.fruitsList[1]);
        float most = 0f;
        for (int i = 0; i < 20; i++)
        {
            app.Step();
            var up = Vector3.Transform(Vec3.Up, fruit.Transform.Rotation);
            most = Math.Max(most, MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * 180f / MathF.PI);
        }
        Assert.True(most >= 4f, "the wobble tilts the fruit by " + most + " degrees");

        c.OnFruitReleased(fruit.GameObject);
        Until(app, () => c.fruitsEaten == 1, 20f, "the first fruit eaten");
        var whole = fruit.Transform.Find("Whole")!.GameObject;
        var bitten = fruit.Transform.Find("Bitten")!.GameObject;
        Assert.True(fruit.GameObject.ActiveInHierarchy, "the eaten fruit stays");
        Assert.False(whole.ActiveSelf);
        Assert.True(bitten.ActiveSelf);
        // The bite is on the side the camera sees, the character's side: the bitten look is the whole one with the
        // bite's vertices put in where the two first differ.
        var a = whole.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        var b = bitten.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        int from = 0;
        while (from < a.Length && a[from] == b[from]) from++;
        int count = b.Length - a.Length;
        Assert.True(count > 0, "the bitten look has a bite");
        var centre = Vector3.Zero;
        for (int i = from; i < from + count; i++) centre += Vector3.Transform(b[i], bitten.Transform.LocalToWorldMatrix);
        centre /= count;
        var body = fruit.Transform.Position;
        Assert.True(centre.Z < body.Z, "the bite faces away from the camera: " + centre + " on a fruit at " + body);
        Assert.True(centre.X < body.X, "the bite faces away from the character: " + centre + " on a fruit at " + body);
    }
}
