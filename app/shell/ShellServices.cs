using Tallowick.Core;
using Tallowick.UI;
using Velk.Core.UI.Dialogs;
using Velk.Core.UI.Navigation;
using Velk;
using Velk.Core;
using Velk.Core.UI;

namespace Wumblet.App.Shell
{
    /// <summary>The shell's part of the start-up: the navigation overlay and the dialog service with its views.</summary>
    public sealed class ShellServices : IShellServices
    {
        /// <summary>Puts the shell's installer in the app context of the running engine (before the start-up runs).</summary>
        public static void Install()
        {
            var context = AppRuntimeContext.Current;
            context.SetInstance<IShellServices>(new ShellServices(context));
        }

        private readonly AppRuntimeContext context;

        private ShellServices(AppRuntimeContext context) => this.context = context;

        public string AddNavigationOverlay()
        {
            // The overlay registers itself when it is first made; a different overlay registered before is replaced.
            var overlay = UIOverlay.In(context);
            if (!ReferenceEquals(ServiceContainer.HasService<IUIOverlay>() ? ServiceContainer.GetService<IUIOverlay>() : null, overlay))
                ServiceContainer.AddService<IUIOverlay>(overlay);
            // The dots follow the overlay's transitions from the first scene change on.
            Tallowick.DotsTransition.UIDotsController.In(context).Initialize();
            return "UIOverlay (IUIOverlay) and the dots transition";
        }

        public string AddDialogService()
        {
            var service = DialogService.In(context);
            ServiceContainer.AddService<IDialogService>(service);
            ServiceContainer.AddService<IVornDialogService>(service);
            UnopenableLinkNotice.Install(service);
            return "DialogService (IDialogService, IVornDialogService)";
        }
    }
}
