/*
 * Selects a dialog's buttons; ShowUserDialog reports the press as a DialogResult.
 */
namespace Tallowick.UI
{
    public enum DialogButtonOptions
    {
        YesNo = 0,
        NoYes = 1,
        OkCancel = 2,
        Ok = 3,
    }
}
