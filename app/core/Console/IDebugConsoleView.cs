namespace Wumblet.App.Core;

/// <summary>
/// What the console needs of its on-screen widgets: the output text, the completion preview over the input line,
/// the input line itself, and the panel with its open button. The input line owns typing; the console reads and
/// replaces its text.
/// </summary>
public interface IDebugConsoleView
{
    /// <summary>True while the panel (output and input line) is shown.</summary>
    bool IsPanelShown { get; }

    /// <summary>True while the input line takes typing (focused and interactable).</summary>
    bool InputAcceptsTyping { get; }

    /// <summary>The text of the input line.</summary>
    string InputText { get; set; }

    /// <summary>Moves the input line's caret.</summary>
    void SetCaretPosition(int position);

    /// <summary>Shows the panel and hides the open button, or the other way round.</summary>
    void SetPanelShown(bool shown);

    /// <summary>The output text: the mirrored lines joined by "\n".</summary>
    void SetOutput(string text);

    /// <summary>The completion preview drawn over the input line.</summary>
    void SetAutofillPreview(string text);
}
