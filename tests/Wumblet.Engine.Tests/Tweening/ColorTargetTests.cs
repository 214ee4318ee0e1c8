/*
 * Runs one tween on each kind of colour holder (sprite, material, UI image and canvas group) side
 * by side in one headless host, and checks that each one ends exactly on its own target value
 * without disturbing the others.
 */
using Wumblet.Engine.Hosting;
using Wumblet.Engine.UI;

namespace Wumblet.Engine.Tests.Tweening;

public class ColorTargetTests
{
    [Fact]
    public void SpritesMaterialsUiGraphicsAndCanvasGroupsFadeThroughTweens()
    {
        using var host = new HeadlessHost(0.05f);
        var sprite = new GameObject("sprite").AddComponent<SpriteRenderer>();
        var material = new Material(Shader.Find("Unlit/Color")!);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var imageGo = new GameObject("image");
        imageGo.Transform.SetParent(canvas.Transform, false);
        imageGo.AddComponent<RectTransform>();
        var image = imageGo.AddComponent<Image>();
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        host.Step();

        sprite.TweenFade(0f, 0.5f);
        material.TweenColor(Color.Red, 0.5f);
        image.TweenColor(new Color(0, 0, 1), 0.5f);
        group.TweenFade(0.25f, 0.5f);
        // 0.7 s is 14 frames of 0.05 s, while the tweens need 10, so the values are read after
        // they have ended.
        host.StepSeconds(0.7f);

        Assert.Equal(0f, sprite.Color.A, 3);
        Assert.Equal(Color.Red, material.Color);
        Assert.Equal(new Color(0, 0, 1), image.Color);
        Assert.Equal(0.25f, group.Alpha, 3);
    }
}
