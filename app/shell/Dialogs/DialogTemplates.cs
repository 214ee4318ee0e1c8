/*
 * Builds the app's dialogs in code and registers one builder per template name, so that a dialog
 * can be made by asking the template registry for its name. EnsureRegistered is the way in. Each
 * builder then follows the same path: NewWindow makes the canvas, backdrop, badge and message
 * text, a view component is added to the canvas object, the builder hands its parts and button
 * clicks to that component, and the canvas object is returned. Message texts start empty, since
 * the content belongs to the view that is set up after the template has been made.
 */
using System.Numerics;
using Tallowick.InAppReview;
using Wumblet.Engine;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.Dialogs;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// The dialog templates: each a canvas over everything with a dimmed backdrop that catches touches and a rounded
    /// window on a soft shadow, crowned by a round badge (info, error, question, loading, bell), a message area that
    /// grows with its text and large pill buttons with localised labels.
    /// </summary>
    public static class DialogTemplates
    {
        /// <summary>
        /// These strings are the registry keys, so a dialog must be asked for with exactly the same
        /// text, prefix included.
        /// </summary>
        public const string UserQuestion = "UI/UserDialogView";
        public const string Information = "UI/InfoDialogView";
        public const string Error = "UI/ErrorDialogView";
        public const string Loading = "UI/LoadingDialogView";
        public const string NotificationPrompt = "UI/NotificationOnboardingView";
        public const string StoreReview = "Prefabs/GoToStoreReviewDialog";
        public const string EmailSupport = "Prefabs/EmailSupportDialog";

        /// <summary>Over the overlay and the dots, under the debug console and the full-screen video.</summary>
        public const int SortingOrder = 1200;

        /// <summary>
        /// Builders place parts by offsets from the window's centre, so the lower edge is
        /// -WindowSize.Y / 2 = -230 and a button at that plus 78 sits at y = -152. Changing the
        /// height moves the buttons with the edge, but not the message area, whose offset is fixed.
        /// </summary>
        public static readonly Vector2 WindowSize = new(820, 460);

        /// <summary>
        /// May be called repeatedly, because Register skips a name that is already held. It hands
        /// over builder functions, not finished objects.
        /// </summary>
        public static void EnsureRegistered()
        {
            Register(UserQuestion, BuildUserQuestion);
            // The information and error dialogs share one builder and differ just in name, badge
            // and the extra line for an error code, hence the lambdas that bind those arguments.
            Register(Information, () => BuildMessage("InfoDialogView", Palette.SkyBlue, "i", withCode: false));
            Register(Error, () => BuildMessage("ErrorDialogView", Palette.WarmOrange, "!", withCode: true));
            Register(Loading, BuildLoading);
            Register(NotificationPrompt, BuildNotificationPrompt);
            Register(StoreReview, BuildStoreReview);
            Register(EmailSupport, BuildEmailSupport);
        }

        private static void Register(string name, Func<GameObject> build)
        {
            // The first builder registered under a name wins; a later one for the same name is
            // ignored without an error.
            if (!Templates.Contains(name)) Templates.Register(name, build);
        }

        /// <summary>Sets the text of the first UI text named <paramref name="name"/> under <paramref name="root"/>.</summary>
        public static void SetText(GameObject root, string name, string text)
        {
            // Inactive children are searched too, so a text in a hidden layout can be set before
            // it is shown. The search ends at the first match, and when no text has the name
            // nothing changes.
            foreach (var t in root.GetComponentsInChildren<UIText>(includeInactive: true))
                if (t.GameObject.Name == name) { t.Text = text; return; }
        }

        // ----- Shared parts -----

        private sealed record Window(Canvas Canvas, Transform Panel, UIText Message);

        /// <summary>
        /// Makes the frame that the builders share and returns the three parts they go on with: the
        /// canvas to carry the view component, the panel to hold buttons, and the message text. The
        /// size must be the one the builder uses for its own offsets, or its buttons will not line
        /// up with the window's edge.
        /// </summary>
        private static Window NewWindow(string name, Color badgeColor, string badgeGlyph, Vector2 size, float messageTop = 50, float messageHeight = 200)
        {
            var canvas = ShellUi.Canvas(name, SortingOrder);
            var backdrop = UIFactory.CreateImage(canvas.Transform, "Backdrop", Vector2.Zero, Palette.Ink.WithAlpha(0.42f));
            backdrop.RectTransform.Stretch();
            var panel = ShellUi.Panel(canvas.Transform, "Window", size, Palette.Cream, 44);
            // The badge hangs on the panel's parent, not on the panel, and is centred on the
            // window's upper edge. With a height of 460 its centre is at y = 230, so 64 of its 128
            // units rise above the window.
            var window = panel.Transform.Parent!;
            var badgeHolder = UIFactory.CreateRect("Badge", window, new Vector2(128, 128), new Vector2(0, size.Y / 2));
            ShellUi.Shadow(badgeHolder.Transform, new Vector2(128, 128), 64, new Vector2(0, -6));
            var badge = UIFactory.CreateImage(badgeHolder.Transform, "Face", new Vector2(128, 128), badgeColor, WidgetSprites.Pill(128, 128));
            // The badge's face, ring and glyph, and the message below, are decoration and must not
            // take touches.
            badge.RaycastTarget = false;
            var ring = UIFactory.CreateImage(badgeHolder.Transform, "Ring", new Vector2(104, 104), Palette.White.WithAlpha(0.25f), WidgetSprites.Pill(104, 104, shaded: false));
            ring.RaycastTarget = false;
            var glyph = UIFactory.CreateText(badgeHolder.Transform, "Glyph", badgeGlyph, 74, Palette.White, new Vector2(128, 128));
            glyph.Bold = true;
            glyph.RaycastTarget = false;

            // The text gets a parent of its own because DialogView.AdjustTextMargin resizes that
            // parent to fit long messages; the text is stretched over it and so grows along.
            // Placing the text straight on the panel would make that method resize the panel
            // instead.
            var area = UIFactory.CreateRect("MessageArea", panel.Transform, new Vector2(size.X - 110, messageHeight), new Vector2(0, messageTop));
            var message = UIFactory.CreateText(area.Transform, "Message", "", 38, Palette.Ink, new Vector2(size.X - 110, messageHeight));
            message.RectTransform.Stretch();
            message.WordWrap = true;
            message.RaycastTarget = false;
            return new Window(canvas, panel.Transform, message);
        }

        /// <summary>
        /// Makes a pill button whose label can be given another term later, which is how
        /// UserDialogView turns yes and no into OK and cancel.
        /// </summary>
        private static Button Pill(Transform parent, string name, string term, Color color, Vector2 size, Vector2 position)
        {
            var button = ShellUi.PillButton(parent, name, UITermLocalisation.GetTranslation(term), size, color, 40);
            // The button sits inside a holder, and the holder is what gets positioned, so that
            // everything in it moves together.
            var holder = button.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            holder.AnchoredPosition = position;
            if (ShellUi.LabelOf(button) is { } label)
            {
                // The localisation component writes through a text target on the same object, so
                // UITextTarget is added before ForceLocalize is called. Without a label the button
                // just keeps the text translated above.
                label.GameObject.AddComponent<UITextTarget>();
                var localize = label.GameObject.AddComponent<Velk.Core.LocalizeByTermPopup>();
                localize.termPopup = term;
                localize.ForceLocalize();
            }
            return button;
        }

        /// <summary>
        /// Views that relabel a button get this outer object, since a search through its children
        /// reaches the label and its localisation component.
        /// </summary>
        private static GameObject Holder(Button button) => button.Transform.Parent!.GameObject;

        // ----- The templates -----

        private static GameObject BuildMessage(string name, Color color, string glyph, bool withCode)
        {
            var w = NewWindow(name, color, glyph, WindowSize);
            var view = w.Canvas.GameObject.AddComponent<DialogView>();
            view.textComponent = w.Message;
            // Without this line errorCodeComponent stays null, and DialogView.InitializeView then
            // ignores any code passed to it.
            if (withCode)
            {
                var code = UIFactory.CreateText(w.Panel, "ErrorCode", "", 24, Palette.SoftInk, new Vector2(WindowSize.X - 110, 34));
                // The centre is at -230 + 150 = -80, so the 34-unit line spans -97 to -63: below
                // the message area, which ends at -50, and above the button, which starts at -102.
                code.RectTransform.AnchoredPosition = new Vector2(0, -WindowSize.Y / 2 + 150);
                code.RaycastTarget = false;
                view.errorCodeComponent = code;
            }
            var ok = Pill(w.Panel, "OkButton", "Messages/ms_ok", Palette.LeafGreen, new Vector2(300, 100), new Vector2(0, -WindowSize.Y / 2 + 78));
            // The button and the back key both end in CloseDialog, so the same dismissal rule
            // covers both.
            ok.OnClick.AddListener(view.CloseDialog);
            return w.Canvas.GameObject;
        }

        private static GameObject BuildLoading()
        {
            var size = new Vector2(620, 360);
            var w = NewWindow("LoadingDialogView", Palette.SunnyYellow, "...", size, messageTop: 30, messageHeight: 130);
            var view = w.Canvas.GameObject.AddComponent<DialogView>();
            view.textComponent = w.Message;
            // Holds until DialogView.InitializeView runs, which overwrites it with its own
            // argument; the caller must therefore pass false as well to keep the dialog open.
            view.userCanDismiss = false;
            var dots = new Image[4];
            var row = UIFactory.CreateRect("Dots", w.Panel, new Vector2(280, 60), new Vector2(0, -size.Y / 2 + 70));
            for (int i = 0; i < dots.Length; i++)
            {
                // Each step lights one more dot: every dot object shows the row up to itself in the hues.
                var step = UIFactory.CreateRect("Step" + i, row.Transform, new Vector2(280, 60));
                for (int j = 0; j < 4; j++)
                {
                    var dot = UIFactory.CreateImage(step.Transform, "Dot" + j, new Vector2(44, 44),
                        j <= i ? Palette.Hues[j] : Palette.Track, Shell.ShellSprites.Dot(j, 64, 64));
                    // Four dots 70 units apart, centred on the row: x = -105, -35, 35 and 105.
                    dot.RectTransform.AnchoredPosition = new Vector2(-105 + j * 70, 0);
                    dot.RaycastTarget = false;
                }
                // LoadingDialogView switches the objects of an Image array, so each step carries a
                // fully transparent image as its handle. Switching the step's object shows or
                // hides its four dots together.
                dots[i] = step.GameObject.AddComponent<Image>();
                dots[i].Color = Palette.White.WithAlpha(0f);
                dots[i].RaycastTarget = false;
            }
            var loading = w.Canvas.GameObject.AddComponent<LoadingDialogView>();
            loading.loadingDots = dots;
            // One round through the four steps takes a little over 4 × 0.35 = 1.4 seconds.
            loading.timer = 0.35f;
            return w.Canvas.GameObject;
        }

        private static GameObject BuildUserQuestion()
        {
            var w = NewWindow("UserDialogView", Palette.Purple, "?", WindowSize);
            var view = w.Canvas.GameObject.AddComponent<UserDialogView>();
            view.textComponent = w.Message;
            // At 280 units wide and 165 either side of the centre, the buttons span 25 to 305 and
            // -305 to -25, which leaves a gap of 50 between them.
            var yes = Pill(w.Panel, "PositiveButton", "Messages/ms_yes", Palette.LeafGreen, new Vector2(280, 100), new Vector2(165, -WindowSize.Y / 2 + 80));
            var no = Pill(w.Panel, "NegativeButton", "Messages/ms_no", Palette.BerryPink, new Vector2(280, 100), new Vector2(-165, -WindowSize.Y / 2 + 80));
            yes.OnClick.AddListener(view.PositiveButtonPressed);
            no.OnClick.AddListener(view.NegativeButtonPressed);
            // The view gets the holders, because its SetTerm looks for the localised labels among
            // their children.
            view.positiveButton = Holder(yes);
            view.negativeButton = Holder(no);
            return w.Canvas.GameObject;
        }

        private static GameObject BuildNotificationPrompt()
        {
            var size = new Vector2(880, 560);
            var w = NewWindow("NotificationOnboardingView", Palette.SunnyYellow, "?", size, messageTop: 20, messageHeight: 150);
            var view = w.Canvas.GameObject.AddComponent<NotificationOnboardingView>();
            // NewWindow makes a message text for each dialog, but this prompt has a title and body
            // in its own layouts, so the shared one is hidden.
            w.Message.GameObject.SetActive(false);

            var first = UIFactory.CreateRect("FirstPromptLayout", w.Panel, size);
            var title = UIFactory.CreateText(first.Transform, "Title", "", 46, Palette.Ink, new Vector2(size.X - 100, 64));
            title.Bold = true;
            title.RectTransform.AnchoredPosition = new Vector2(0, size.Y / 2 - 120);
            var body = UIFactory.CreateText(first.Transform, "Body", "", 32, Palette.SoftInk, new Vector2(size.X - 120, 130));
            body.WordWrap = true;
            body.RectTransform.AnchoredPosition = new Vector2(0, 40);
            var yes = Pill(first.Transform, "Yes", NotificationOnboardingView.LOCALIZE_TERM_AFFIRMATIVE, Palette.LeafGreen, new Vector2(300, 96), new Vector2(170, -size.Y / 2 + 170));
            var no = Pill(first.Transform, "No", NotificationOnboardingView.LOCALIZE_TERM_NEGATIVE, Palette.BerryPink, new Vector2(300, 96), new Vector2(-170, -size.Y / 2 + 170));
            // A fully transparent face leaves just the coloured label visible, and that label
            // stays empty until the view's InitializeView fills it.
            var later = UIFactory.CreateButton(first.Transform, "MaybeLater", "", new Vector2(360, 60), Palette.White.WithAlpha(0f), Palette.DeepBlue, 30);
            later.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -size.Y / 2 + 60);

            var second = UIFactory.CreateRect("MaybeLaterLayout", w.Panel, size);
            // This text is translated here, at build time; the view has no field for it, so
            // InitializeView does not set it again.
            var laterBody = UIFactory.CreateText(second.Transform, "LaterBody", UITermLocalisation.GetTranslation("NotificationOnboarding/np_later_body"), 34, Palette.Ink, new Vector2(size.X - 120, 180));
            laterBody.WordWrap = true;
            laterBody.RectTransform.AnchoredPosition = new Vector2(0, 30);
            var finish = Pill(second.Transform, "Finish", NotificationOnboardingView.LOCALIZE_TERM_FINISH, Palette.SkyBlue, new Vector2(320, 96), new Vector2(0, -size.Y / 2 + 110));

            yes.OnClick.AddListener(view.PositiveButtonPressed);
            no.OnClick.AddListener(view.NegativeButtonPressed);
            later.OnClick.AddListener(view.SetMaybeLaterLayoutActive);
            // Finishing the maybe-later layout counts as a No. The maybe-later choice itself was
            // already stored when that layout was opened.
            finish.OnClick.AddListener(view.NegativeButtonPressed);
            view.titleText = title;
            view.bodyText = body;
            view.positiveButtonText = ShellUi.LabelOf(yes);
            view.negativeButtonText = ShellUi.LabelOf(no);
            // This is a plain button, not a pill, so its label is found by child name. If there is
            // none the field is null and the view skips it.
            view.maybeLater = later.Transform.Find("Label")?.GameObject.GetComponent<UIText>();
            view.finishButtonText = ShellUi.LabelOf(finish);
            view.firstPromptLayout = first.GameObject;
            view.maybeLaterLayout = second.GameObject;
            // Both layouts fill the same area, so one must be off; this one is hidden once its
            // parts have been handed over.
            second.GameObject.SetActive(false);
            return w.Canvas.GameObject;
        }

        private static GameObject BuildStoreReview()
        {
            var w = NewWindow("GoToStoreReviewDialog", Palette.BerryPink, "?", WindowSize);
            var dialog = w.Canvas.GameObject.AddComponent<GoToStoreReviewDialog>();
            var yes = Pill(w.Panel, "YesButton", "Messages/ms_yes", Palette.LeafGreen, new Vector2(280, 100), new Vector2(165, -WindowSize.Y / 2 + 80));
            var no = Pill(w.Panel, "NoButton", "Messages/ms_no", Palette.SkyBlue, new Vector2(280, 100), new Vector2(-165, -WindowSize.Y / 2 + 80));
            // Each label's object gets a distinct name, so that a lookup by name, as SetText does,
            // can tell the two apart. The builder passes the dialog no text references.
            if (ShellUi.LabelOf(yes) is { } yl) yl.GameObject.Name = "Yes";
            if (ShellUi.LabelOf(no) is { } nl) nl.GameObject.Name = "No";
            yes.OnClick.AddListener(dialog.OnYesButton);
            no.OnClick.AddListener(dialog.OnNoButton);
            return w.Canvas.GameObject;
        }

        private static GameObject BuildEmailSupport()
        {
            var w = NewWindow("EmailSupportDialog", Palette.SkyBlue, "@", WindowSize, messageTop: 70, messageHeight: 130);
            var dialog = w.Canvas.GameObject.AddComponent<EmailSupportDialog>();
            var address = UIFactory.CreateButton(w.Panel, "AddressButton", "", new Vector2(WindowSize.X - 140, 64), Palette.White.WithAlpha(0f), Palette.DeepBlue, 34);
            // The address line spans -82 to -18, between the raised message area, which ends at 70
            // - 65 = 5, and the button, which starts at -102.
            address.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -50);
            // The label starts empty and is named so that its text can be found and set by name.
            if (address.Transform.Find("Label")?.GameObject is { } label) label.Name = "Address";
            address.OnClick.AddListener(dialog.OnEmailTapped);
            var ok = Pill(w.Panel, "OkButton", "Messages/ms_ok", Palette.LeafGreen, new Vector2(300, 100), new Vector2(0, -WindowSize.Y / 2 + 78));
            ok.OnClick.AddListener(dialog.CloseDialog);
            return w.Canvas.GameObject;
        }
    }
}
