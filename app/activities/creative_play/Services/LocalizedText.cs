using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay;

/// <summary>A label whose text comes from the creative-play string table each time it is enabled.</summary>
public sealed class LocalizedText : Behaviour
{
    public UIText? textComponent;
    public string key = "";

    protected override void OnEnable()
    {
        textComponent ??= GameObject.GetComponent<UIText>();
        if (Localization.In(this.App()) is { } table)
            StartCoroutine(table.SafeGetLocalizedString(key, text => { if (textComponent is not null) textComponent.Text = text; }));
    }
}
