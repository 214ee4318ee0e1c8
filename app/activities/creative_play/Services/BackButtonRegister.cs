/*
 * Pairs enabling with AddButton and disabling with RemoveButton, so re-enabling moves the button
 * to the top; without a button or queue nothing happens.
 */
using Wumblet.Engine;
using Wumblet.Engine.UI;

namespace Velk.CreativePlay;

/// <summary>Puts its button on the back-key stack while enabled.</summary>
public sealed class BackButtonRegister : Behaviour
{
    protected override void OnEnable()
    {
        if (GameObject.GetComponent<Button>() is { } b) AndroidBackButtonQueue.Instace?.AddButton(b);
    }

    protected override void OnDisable()
    {
        if (GameObject.GetComponent<Button>() is { } b) AndroidBackButtonQueue.Instace?.RemoveButton(b);
    }
}
