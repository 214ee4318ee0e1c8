namespace Tallowick.UI;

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

/// <summary>A console view with no widgets: keeps what the console set, for headless runs and tests.</summary>
public sealed class HeadlessConsoleView : IDebugConsoleView
{
    public bool IsPanelShown { get; private set; } = true;
    public bool IsShowButtonShown => !IsPanelShown;
    public bool InputAcceptsTyping { get; set; } = true;
    public string InputText { get; set; } = "";
    public int CaretPosition { get; private set; }
    public string Output { get; private set; } = "";
    public string AutofillPreview { get; private set; } = "";

    /// <summary>Number of times the output was set.</summary>
    public int OutputWrites { get; private set; }

    /// <summary>Types at the end of the input line, as a user would.</summary>
    public void Type(string text)
    {
        InputText += text;
        CaretPosition = InputText.Length;
    }

    public void Backspace()
    {
        if (InputText.Length == 0) return;
        InputText = InputText[..^1];
        CaretPosition = InputText.Length;
    }

    public void SetCaretPosition(int position) => CaretPosition = Math.Clamp(position, 0, InputText.Length);
    public void SetPanelShown(bool shown) => IsPanelShown = shown;

    public void SetOutput(string text)
    {
        Output = text;
        OutputWrites++;
    }

    public void SetAutofillPreview(string text) => AutofillPreview = text;

    /// <summary>The output split into its lines.</summary>
    public string[] OutputLines => Output.Split('\n');
}
