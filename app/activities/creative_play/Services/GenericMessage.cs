using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.CreativePlay;

/// <summary>
/// A text message over creative play's UI that the child dismisses by tapping: a soft shade over the screen with a
/// card that pops in. <see cref="ShowMessage"/> places a new one on top of the tool canvas.
/// </summary>
public sealed class GenericMessage : Behaviour
{
    private static readonly AppSlot<Func<GameObject>?> Prefab = new(null);

    public UIText? messageText;

    /// <summary>The UI rectangle messages are placed under: the tool menu's canvas.</summary>
    public static RectTransform? canvasRect => UIMenu.Instance?.canvasRect;

    /// <summary>Makes the ready-made message object (by default <see cref="BuildTemplate"/>).</summary>
    public static Func<GameObject>? genericMessagePrefab { get => Prefab.Value; set => Prefab.Value = value; }

    /// <summary>Shows <paramref name="msg"/> on top of the tool canvas; none when there is no canvas to show it on.</summary>
    public static GenericMessage? ShowMessage(string msg)
    {
        if (canvasRect is not { } parent || !parent.Exists())
        {
            Log.Warning("GenericMessage::ShowMessage - no canvas to show the message on");
            return null;
        }
        var go = (genericMessagePrefab ?? BuildTemplate)();
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.SetAsLastSibling();
        var message = go.GetComponent<GenericMessage>()!;
        if (message.messageText is not null) message.messageText.Text = msg;
        return message;
    }

    /// <summary>Bound to the fading background: the message goes.</summary>
    public void FadeTapped() => Destroy(GameObject);

    /// <summary>The ready-made message: a shade that covers the screen (tapping it dismisses) and a card with the text.</summary>
    public static GameObject BuildTemplate()
    {
        var root = UIFactory.CreateRect("GenericMessage", null, Vector2.Zero);
        root.GameObject.SetActive(false);
        var message = root.GameObject.AddComponent<GenericMessage>();
        var shade = UIFactory.CreateImage(root.Transform, "Fade", Vector2.Zero, new Color(0.1f, 0.12f, 0.25f, 0.4f));
        shade.RectTransform.Stretch();
        var fade = shade.GameObject.AddComponent<Button>();
        fade.TargetGraphic = shade;
        fade.OnClick.AddListener(message.FadeTapped);
        var card = UIFactory.CreatePanel(root.Transform, "Card", new Vector2(620, 220), Wumblet.App.Core.Palette.Cream);
        card.GameObject.AddComponent<AnimateIn>();
        card.RaycastTarget = false;
        message.messageText = UIFactory.CreateText(card.Transform, "Message", "", 40, Wumblet.App.Core.Palette.Ink, new Vector2(560, 180));
        root.Stretch();
        root.GameObject.SetActive(true);
        return root.GameObject;
    }
}
