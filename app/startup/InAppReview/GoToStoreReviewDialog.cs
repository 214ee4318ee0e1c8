/*
 * Handles the two answers to the review question. A yes checks the configuration service and the
 * store address, looks up the store handler, closes the dialog and only then goes to the parental
 * gate; the reviewed flag and the store page wait behind it. InAppReview.ShowInAppReview reads
 * that flag and turns down later requests. A no closes this dialog and opens the support dialog
 * through the dialog service.
 */
using Tallowick.AppStore;
using Tallowick.Configuration.Local;
using Tallowick.Core;
using Tallowick.Linking;
using Tallowick.UI;
using Wumblet.Engine;
using Wumblet.App.Startup;

namespace Tallowick.InAppReview
{
    /// <summary>
    /// "Are you enjoying this app?": yes sends the parent, after the parental gate, to the app's store page and
    /// remembers that they went to review; no hands over to the support dialog.
    /// </summary>
    public sealed class GoToStoreReviewDialog : ReviewDialogBase
    {
        public string textTop = "";
        public string textBottom = "";
        public string yesButtonText = "";
        public string noButtonText = "";

        public void OnYesButton()
        {
            var config = ServiceContainer.HasService<IConfigurationService>() ? ServiceContainer.GetService<IConfigurationService>() : null;
            if (config is null)
            {
                Log.Info("GoToStoreReviewDialog::OnYesButton - IConfigurationService is NULL!");
                Log.Exception(new NullReferenceException("IConfigurationService"));
                CloseDialog();
                return;
            }
            // The address is only tested for presence: a missing or empty one ends the answer
            // here, while the page itself is opened by the application identifier.
            if (!config.TryGetValue(ConfigurationService.KeyStoreUrl, out var storeUrl) || string.IsNullOrEmpty(storeUrl))
            {
                Log.Info("GoToStoreReviewDialog::OnYesButton - Invalid or missing storeURL!");
                Log.Exception(new NullReferenceException("App.StoreURL"));
                CloseDialog();
                return;
            }
            var store = ServiceContainer.HasService<IAppStoreHandler>() ? ServiceContainer.GetService<IAppStoreHandler>() : null;
            // Closing before the gate means the dialog's callback has run and its back-button
            // listener is gone by the time the gate appears.
            CloseDialog();
            if (store is null)
            {
                Log.Info("GoToStoreReviewDialog::OnYesButton - IAppStoreHandler is NULL!");
                return;
            }
            OutboundLinks.AfterGate(() =>
            {
                // Set inside the gated action, so a user who does not pass the gate leaves the
                // flag as it was; it is saved before the store is opened.
                StoredSettings.SetInt(PlayerPrefKeys.UserReviewedAppPrefString, 1);
                StoredSettings.Save();
                store.OnOpenAppInStore(Application.Identifier, true);
            }, _ => OutboundLinks.ShowParentsOnlyError());
        }

        public void OnNoButton()
        {
            CloseDialog();
            var dialogs = ServiceContainer.HasService<IDialogService>() ? ServiceContainer.GetService<IDialogService>() : null;
            if (dialogs is null)
            {
                Log.Info("InAppReview::ShowNativeInAppReview - IDialogService is NULL!");
                Log.Exception(new NullReferenceException("IDialogService"));
                return;
            }
            dialogs.ShowEmailSupportDialog(null);
        }
    }
}
