namespace Wumblet.App.Core;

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
