using Tallowick.Linking;
using Wumblet.App.Startup;

namespace Tallowick.InAppReview
{
    /// <summary>Shows the support address; a tap opens the mail composer after the parental gate.</summary>
    public sealed class EmailSupportDialog : ReviewDialogBase
    {
        public string textTop = "";
        public string emailAddress = "";

        public void OnEmailTapped()
        {
            var address = emailAddress.Trim();
            CloseDialog();
            OutboundLinks.OpenAfterGate("mailto:" + address, allowMailto: true);
        }
    }
}
