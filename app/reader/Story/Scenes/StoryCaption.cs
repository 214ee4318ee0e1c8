using System.Numerics;
using Tallowick.Core;
using Tallowick.Localisation;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Tallowick;
using Tallowick.Book;

namespace Wumblet.App.Reader;

/// <summary>The narration line of a story scene, on a soft rounded panel at the top of the screen.</summary>
public sealed class StoryCaption : Behaviour
{
    public UIText? text;
    public RectTransform? panel;

    /// <summary>The key shown last ("" before any).</summary>
    public string Key { get; private set; } = "";

    public static StoryCaption Create(Transform parent)
    {
        var canvas = UIFactory.CreateCanvas("StoryCaption", new Vector2(1280, 720), 0.5f, 20);
        canvas.Transform.SetParent(parent, false);
        var caption = canvas.GameObject.AddComponent<StoryCaption>();
        var panel = UIFactory.CreatePanel(canvas.Transform, "Panel", new Vector2(820, 110), Color.Hex("#FFF7E0").WithAlpha(0.94f));
        panel.RaycastTarget = false;
        var rt = panel.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0, -18);
        caption.panel = rt;
        caption.text = UIFactory.CreateText(panel.Transform, "Line", "", 30, StoryArt.Ink, new Vector2(780, 100));
        caption.text.WordWrap = true;
        panel.GameObject.SetActive(false);
        return caption;
    }

    /// <summary>Shows the text of a localised key (the key itself when it has no text).</summary>
    public void Show(string key)
    {
        Key = key;
        var localisation = ServiceContainer.HasService<ILocalisationService>() ? ServiceContainer.GetService<ILocalisationService>() : null;
        if (text is not null) text.Text = localisation?.GetText(key) ?? key;
        if (panel is null) return;
        panel.GameObject.SetActive(true);
        panel.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1);
        panel.Transform.TweenScale(Vector3.One, 0.35f).SetEase(Ease.OutBack);
    }
}
