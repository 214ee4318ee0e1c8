/*
 * Carries a dialog's answer to onClosed; Ok is 2 here but 3 in DialogButtonOptions, so never cast
 * between them.
 */
namespace Tallowick.UI
{
    public enum DialogResult
    {
        Yes = 0,
        No = 1,
        Ok = 2,
        Cancel = 3,
    }
}
