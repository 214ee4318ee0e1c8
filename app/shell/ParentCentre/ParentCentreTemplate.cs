/*
 * Builds the parent centre's object tree in code and connects it to a ParentCenterView. Register
 * hands the builder to Templates, and ParentCenterView.Create instantiates it and then calls
 * InitializeView. Build creates the view component first, because the methods under it both attach
 * the view's methods to buttons and store in its public fields the objects it later shows and
 * hides. Visibility set here is just a starting state: ShowView, InitializeView, the tab groups
 * and the toggle methods decide what is seen afterwards. Positions are fixed numbers worked out
 * against the sizes given here, so a changed size usually means changed offsets too.
 */
using System.Numerics;
using Tallowick.Audio;
using Velk.Core.UI.Util;
using Velk.CreativePlay;
using Velk.UI.Layout;
using Wumblet.Engine;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Velk;
using Velk.Core;
using Velk.Core.UI;
using Velk.Core.UI.ParentCenter;
using Wumblet.App.Core;

namespace Wumblet.App.Shell
{
    /// <summary>
    /// Builds the parent centre's screen, registered as the ready-made object "Prefabs/ParentCenter": a header with
    /// the back and settings buttons, a tab strip (home, videos, help, tips, contact) with a panel per tab, and the
    /// settings screen with its switches. Everything sits inside the safe area. Texts are UI terms, so they follow
    /// the app's language (US or UK spelling).
    /// </summary>
    public static class ParentCentreTemplate
    {
        /// <summary>
        /// Build loads this bank into the view's AudioSourceAsset, and PlaySettingsAudio then plays
        /// ParentCenterView.ButtonSound through that source.
        /// </summary>
        public const string SoundBankPath = "Audio/Banks/ParentCentre";
        /// <summary>
        /// The order fixes the tab index: BuildTabs reads its colours and panel builders at the
        /// same positions, and ParentCentreScene.SelectTab selects by this number. With five names,
        /// 0 is Home, 4 is Contact and 5, one past the end, opens the settings. The names also form
        /// the term keys in lower case, so renaming one needs a matching term.
        /// </summary>
        public static readonly string[] TabNames = { "Home", "Videos", "Help", "Tips", "Contact" };
        /// <summary>
        /// Each name yields two terms, one for the chip and one for its text: "letters" gives
        /// "pchs_letters" and "pchs_letters_body". The chips' spacing in BuildHome is worked out
        /// for eight of them.
        /// </summary>
        public static readonly string[] SectionNames = { "letters", "numbers", "shapes", "art", "books", "music", "garden", "wumblet" };
        /// <summary>
        /// The question and answer terms are numbered from 1, so 6 means pch_q1 to pch_q6, each
        /// with its pch_a partner. Raising the count needs both terms to exist for the new number.
        /// </summary>
        public const int QuestionCount = 6;

        /// <summary>The library's videos: the ones the content host offers.</summary>
        public static readonly (string key, string title, bool available)[] Videos =
        {
            ("Onboarding", "ParentCenter/Videos/pcv_onboarding", true),
            ("wumblet_hello", "ParentCenter/Videos/pcv_hello", true),
        };

        /// <summary>
        /// Size of the white face that holds the tab panels. The panels stretch to it, but what
        /// they contain has fixed sizes and offsets, so a smaller face would not shrink the
        /// content.
        /// </summary>
        private static readonly Vector2 ContentSize = new(960, 540);

        /// <summary>
        /// ParentCenterView.Create calls this when Templates does not know the name yet. The object
        /// handed over must carry the ParentCenterView on its root, because Create fetches the
        /// component from there and does not expect null.
        /// </summary>
        public static void Register() => Wumblet.Engine.Templates.Register(ParentCenterView.TemplateName, () => Build().GameObject);

        /// <summary>
        /// The text starts empty and the TermText beside it holds the term. Callers whose wording
        /// comes from elsewhere pass an empty term: the language label drops its TermText again,
        /// and the video titles get their term once the items exist.
        /// </summary>
        private static UIText Term(Transform parent, string name, string term, float size, Color color, Vector2 box, TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = false)
        {
            var t = GrownUpUi.Text(parent, name, "", size, color, box, anchor, bold);
            t.GameObject.AddComponent<TermText>().Term = term;
            return t;
        }

        /// <summary>
        /// The TermText goes on the label inside the button, not on the button itself. The returned
        /// Button sits in a holder object, so code that hides it, lays it out or moves it to a
        /// corner works on its Transform.Parent.
        /// </summary>
        private static Button TermButton(Transform parent, string name, string term, Vector2 size, Color color, Color label, float fontSize = 26)
        {
            var b = GrownUpUi.Button(parent, name, "", size, color, label, fontSize);
            GrownUpUi.LabelOf(b)!.GameObject.AddComponent<TermText>().Term = term;
            return b;
        }

        /// <summary>
        /// Creates the view before any content, since the builders below need it for their
        /// listeners and store objects in it. Content and settings become siblings under the safe
        /// area, so the view can swap them by switching one off and the other on.
        /// </summary>
        public static ParentCenterView Build()
        {
            var root = UIFactory.CreateRect("ParentCenter", null, Vector2.Zero).Stretch();
            var go = root.GameObject;
            var view = go.AddComponent<ParentCenterView>();
            var sound = go.AddComponent<AudioSourceAsset>();
            sound.PlayOnAwake = false; // the view is shown, with its button sound, in the frame it is made
            sound.LoadBank(SoundBankPath);
            view.audioSourceAsset = sound;
            // With this false, ShowView would keep the promo hidden whatever the remote
            // configuration says. With it true, the promo still shows only if the configuration
            // service exists and holds true under PromoVisibilityKey; a missing service or key
            // leaves it hidden.
            view.promoEnabledOverride = true;

            // Stretched over the root and not the safe area, so the colour also fills the margins
            // that the safe area leaves free.
            var bg = UIFactory.CreateImage(root.Transform, "Background", Vector2.Zero, Palette.PaleSky);
            bg.RectTransform.Stretch();
            bg.RaycastTarget = true; // the screen behind takes no touch
            var safe = UIFactory.CreateRect("SafeArea", root.Transform, Vector2.Zero).Stretch();
            safe.GameObject.AddComponent<SafeAreaBoundsSetter>();

            var content = UIFactory.CreateRect("ParentCenterContent", safe.Transform, GrownUpUi.ReferenceResolution);
            content.GameObject.AddComponent<FitInside>();
            view.parentCenterViewContent = content.GameObject;
            BuildHeader(view, content.Transform);
            BuildTabs(view, content.Transform);

            // Same reference size as the content, so both screens can share offsets: the settings
            // title and Done button take the same places as the header's title and Settings
            // button. It starts switched off; ButtonSettingsPressed shows it and hides the
            // content.
            var settings = UIFactory.CreateRect("SettingsContent", safe.Transform, GrownUpUi.ReferenceResolution);
            settings.GameObject.AddComponent<FitInside>();
            view.settingsViewContent = settings.GameObject;
            BuildSettings(view, settings.Transform);
            settings.GameObject.SetActive(false);

            var carousel = UIFactory.CreateRect("CarouselContent", safe.Transform, Vector2.Zero).Stretch();
            view.carouselViewContent = carousel.GameObject;
            carousel.GameObject.SetActive(false);

            // Parented to the root, so the dimming sheet can cover the whole screen and the dialog
            // does not depend on whether the content or the settings are switched on.
            view.bugReportDialog = BuildBugReportDialog(root.Transform);
            // The tree stays hidden until ShowView switches the root on, by which time Create has
            // set the host and the language and sound switches.
            go.SetActive(false);
            return view;
        }

        /// <summary>
        /// The header belongs to the content, so it disappears with it when the settings open; the
        /// settings bring their own title and Done button.
        /// </summary>
        private static void BuildHeader(ParentCenterView view, Transform parent)
        {
            var back = ShellUi.RoundButton(parent, "BackButton", 84, Palette.BerryPink, ShellSprites.Glyph.ChevronLeft);
            Corner(back, new Vector2(0, 1), new Vector2(70, -62));
            // The view looks for CloseParentCenter and then for the host when the button is
            // pressed, not here. That is why the host can be assigned after the tree has been
            // built.
            back.OnClick.AddListener(view.ParentCenterBackButtonPressed);
            Term(parent, "Title", "ParentCenter/pc_title", 46, Palette.DeepBlue, new Vector2(600, 70), bold: true).At(0, 298);
            var settings = TermButton(parent, "SettingsButton", "ParentCenter/pc_settings", new Vector2(200, 68), Palette.SunnyYellow, Palette.Ink, 28);
            Corner(settings, new Vector2(1, 1), new Vector2(-130, -62));
            settings.OnClick.AddListener(view.ButtonSettingsPressed);
        }

        /// <summary>Anchors a button's holder to a corner of its parent.</summary>
        private static void Corner(Button button, Vector2 anchor, Vector2 position)
        {
            // The button must have a parent with a RectTransform, or this line fails. Setting both
            // anchors to one point keeps the holder's size and makes the position an offset from
            // that corner: anchor (1, 1) with (-130, -62) lies 130 left of and 62 below the top
            // right.
            var holder = button.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
            holder.AnchorMin = holder.AnchorMax = anchor;
            holder.AnchoredPosition = position;
        }

        /// <summary>
        /// Names, hues and panel builders are matched by index, so a new tab needs an entry in all
        /// three arrays; with a name too many the loop would run past the end of the others. A
        /// sixth tab would also move the index that opens the settings from 5 to 6.
        /// </summary>
        private static void BuildTabs(ParentCenterView view, Transform parent)
        {
            var strip = UIFactory.CreateRect("Tabs", parent, new Vector2(220, 540));
            strip.AnchoredPosition = new Vector2(-520, -40);
            var group = strip.GameObject.AddComponent<ParentCenterMenuTabGroup>();
            // autoActivateIndex keeps its default 0, so Home is selected on the first frame and
            // again whenever the strip is re-enabled, for instance on the way back from the
            // settings. That selection goes straight to ActivateTab and does not raise
            // OnSelectTab.
            group.autoActivate = true;
            view.contentSectionTabGroup = group;
            var face = GrownUpUi.Panel(parent, "ContentPanel", ContentSize, Palette.White, 36).At(115, -40);
            var hues = new[] { Palette.SkyBlue, Palette.Purple, Palette.LeafGreen, Palette.WarmOrange, Palette.BerryPink };
            var panels = new Func<Transform, ParentCenterView, GameObject>[] { BuildHome, BuildVideos, BuildHelp, BuildTips, BuildContact };
            for (int i = 0; i < TabNames.Length; i++)
            {
                // "Home" becomes the term "ParentCenter/Tabs/pctab_home". The buttons run down the
                // strip in steps of 100, from y = 220 for Home to 220 - 4 * 100 = -180 for
                // Contact, leaving 24 between buttons 76 high.
                var b = TermButton(strip.Transform, "Tab_" + TabNames[i], "ParentCenter/Tabs/pctab_" + TabNames[i].ToLowerInvariant(), new Vector2(210, 76), Palette.White, Palette.DeepBlue, 28).At(0, 220 - i * 100);
                // Select makes the button not interactable, so the disabled colour is in fact the
                // look of the selected tab. Readable is given white because Select also paints the
                // label white; an unselected tab shows its blue label on white.
                b.Colors = b.Colors with { DisabledColor = Palette.Readable(hues[i], Palette.White), NormalColor = Palette.White, ColorMultiplier = 1 };
                var underline = UIFactory.CreateImage(b.Transform, "Underline", new Vector2(90, 6), Palette.White, WidgetSprites.Pill(90, 6));
                underline.RectTransform.AnchoredPosition = new Vector2(0, -26);
                underline.RaycastTarget = false;
                underline.GameObject.AddComponent<ShowUnderlineTab>();
                // Added once the button and its label exist, because the tab's Awake looks both up
                // and remembers the label's colour as the one Unselect restores. A label
                // recoloured after that would get the old colour back.
                var tab = b.GameObject.AddComponent<ParentCenterMenuTab>();
                var panel = panels[i](face.Transform, view);
                // Panels start hidden so that none shows before the group selects one; ActivateTab
                // then hides them all and shows its own.
                panel.SetActive(false);
                // The position in this list is the tab's index for ActivateTabAtIndex and
                // autoActivateIndex, so tabs must be added in the order of TabNames.
                group.tabs.Add(new ParentCenterMenuTabGroup.Tab { button = tab, panel = panel });
            }
        }

        // A row whose shown controls stay centred together whichever of them the platform or the state hides.
        private static Transform CentredRow(Transform parent, string name, float y, float height)
        {
            var row = UIFactory.CreateRect(name, parent, new Vector2(860, height));
            row.AnchoredPosition = new Vector2(0, y);
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            layout.Spacing = 40;
            // The row leaves its children's sizes alone and places them only. Two Home controls of
            // 380 with the gap of 40 take 800 of the 860; if one is hidden, the other keeps its
            // 380 and moves to the middle.
            layout.ChildControlWidth = layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
            return row.Transform;
        }

        /// <summary>
        /// The five tab panels all start from this inset rect, which is why headings placed at (0,
        /// 220) land at the same spot on each tab.
        /// </summary>
        private static RectTransform PanelRoot(Transform parent, string name) => UIFactory.CreateRect(name, parent, Vector2.Zero).Stretch(24, 20, 24, 20);

        /// <summary>
        /// Besides building the Home tab, this fills three fields of the view that decide later
        /// visibility or wiring: onboadingVideoButton, promoObject and bannerCarousel. The
        /// HomePanel receives the section strip, its frame and the carousel window.
        /// </summary>
        private static GameObject BuildHome(Transform parent, ParentCenterView view)
        {
            var rt = PanelRoot(parent, "HomePanel");
            var home = rt.GameObject.AddComponent<HomePanel>();
            home.parentCenterView = view;
            Term(rt.Transform, "Welcome", "ParentCenter/Home/pch_welcome", 34, Palette.DeepBlue, new Vector2(880, 56), bold: true).At(0, 220);
            Term(rt.Transform, "Intro", "ParentCenter/Home/pch_intro", 22, Palette.SoftInk, new Vector2(860, 60)).At(0, 170);
            var homeRow = CentredRow(rt.Transform, "VideoAndPromo", 105, 68);
            var video = TermButton(homeRow, "OnboardingVideoButton", "ParentCenter/Home/pch_watch_video", new Vector2(380, 68), Palette.LeafGreen, Palette.White, 26);
            video.OnClick.AddListener(view.PlayOnboardingVideo);
            view.onboadingVideoButton = video.GameObject;
            var promo = GrownUpUi.Panel(homeRow, "Promo", new Vector2(380, 68), Palette.PaleLemon, 34, shadow: false);
            Term(promo.Transform, "PromoText", "ParentCenter/Home/pch_promo", 22, Palette.DeepOrange, new Vector2(360, 60), bold: true);
            // The holder is stored, not the inner panel, because the holder is what the row lays
            // out. Hiding just the inner panel would leave its space reserved and the video button
            // off centre.
            view.promoObject = promo.Transform.Parent!.GameObject;

            // The section strip: eight chips, each with its panel of text; the last one (about the wumblet) opens first.
            var strip = UIFactory.CreateRect("Sections", rt.Transform, new Vector2(900, 56));
            strip.AnchoredPosition = new Vector2(0, 35);
            // The same group class as the main tabs, but autoActivate stays false, so this group
            // selects nothing by itself. It is handed to the HomePanel, and its tabs use a text
            // object as their panel.
            var sections = strip.GameObject.AddComponent<ParentCenterMenuTabGroup>();
            home.sectionTabGroup = sections;
            var frame = GrownUpUi.Panel(rt.Transform, "SectionFrame", new Vector2(900, 130), Palette.PaleMint, 28, shadow: false).At(0, -65);
            home.backgroundFrame = frame.Transform.Parent!.GameObject.GetComponent<RectTransform>();
            var sectionContent = UIFactory.CreateRect("SectionContent", frame.Transform, new Vector2(860, 120));
            home.contentPanel = sectionContent;
            home.sectionContentPanel = sectionContent.GameObject;
            for (int i = 0; i < SectionNames.Length; i++)
            {
                // The remainder wraps round the hues, so there may be fewer hues than sections
                // without running past the end.
                var hue = Palette.Hues[i % Palette.Hues.Count];
                // Chips 104 wide in steps of 112 leave gaps of 8. The eighth lands at -392 + 7 *
                // 112 = 392, so the strip is centred and spans 888 of its 900; a ninth chip would
                // not fit without new numbers.
                var chip = TermButton(strip.Transform, "Section_" + SectionNames[i], "ParentCenter/Home/pchs_" + SectionNames[i], new Vector2(104, 50), Palette.PaleSky, Palette.DeepBlue, 18).At(-392 + i * 112, 0);
                chip.Colors = chip.Colors with { DisabledColor = Palette.Readable(hue, Palette.White), ColorMultiplier = 1 };
                var tab = chip.GameObject.AddComponent<ParentCenterMenuTab>();
                var text = Term(sectionContent.Transform, "Section_" + SectionNames[i] + "_Text", "ParentCenter/Home/pchs_" + SectionNames[i] + "_body", 22, Palette.Ink, new Vector2(840, 116));
                text.GameObject.SetActive(false);
                sections.tabs.Add(new ParentCenterMenuTabGroup.Tab { button = tab, panel = text.GameObject });
            }

            // The banner carousel along the bottom.
            var viewport = UIFactory.CreateRect("Carousel", rt.Transform, new Vector2(600, 120));
            viewport.AnchoredPosition = new Vector2(0, -205);
            viewport.GameObject.AddComponent<RectMask2D>();
            home.carousel = viewport;
            view.bannerCarousel = viewport.GameObject;
            var row = UIFactory.CreateRect("Banners", viewport.Transform, new Vector2(600, 120));
            // Anchor and pivot both sit at the left middle, so the row's position is measured from
            // the window's left edge: 0 shows the first banner, and -600 would bring the second
            // into view.
            row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0, 0.5f);
            row.AnchoredPosition = Vector2.Zero;
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.ChildControlWidth = layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
            layout.ChildAlignment = TextAnchor.MiddleLeft;
            var carousel = row.GameObject.AddComponent<CarouselController>();
            carousel.adWidth = 600;
            carousel.TransitionDelay = 3f;
            carousel.view = view;
            carousel.layout = layout;
            // The pattern for a banner sits in the window and not in the row, so the row's layout
            // does not count it. It is switched off below and passed to the carousel as
            // AdImageHolder.
            var template = UIFactory.CreateImage(viewport.Transform, "BannerTemplate", new Vector2(600, 120), Palette.White, WidgetSprites.Pill(600, 120, 30));
            template.Type = Image.ImageType.Sliced;
            template.GameObject.AddComponent<Button>().TargetGraphic = template;
            template.GameObject.AddComponent<CarouselAdvertController>();
            var label = GrownUpUi.Text(template.Transform, "Label", "", 30, Palette.White, new Vector2(560, 110), bold: true);
            label.OutlineColor = Palette.Ink.WithAlpha(0.35f);
            label.OutlineWidth = 0.05f;
            template.GameObject.SetActive(false);
            carousel.AdImageHolder = template.GameObject;
            carousel.BannerAdSettings = Banners();
            return rt.GameObject;
        }

        /// <summary>
        /// One BannerAdSetting is one banner, with one or more platform variants. The music banner
        /// has separate iOS and GooglePlay variants, each with its own address and colour, while
        /// the other two use a single Universal one.
        /// </summary>
        private static BannerAdSetting[] Banners()
        {
            // The image name is derived from the title in lower case with underscores: "Wumblet
            // Stories" gives "banner_wumblet_stories". Changing a title therefore changes that
            // name as well.
            static PlatformAdSetting P(string name, DevicePlatform p, string url, Color hue) =>
                new(name, p, url, "banner_" + name.ToLowerInvariant().Replace(' ', '_'), UiSprites.RoundedRect(64, 26, fill: hue, name: "Banner"));
            return new[]
            {
                new BannerAdSetting(new[] { P("Wumblet Stories", DevicePlatform.Universal, "https://www.tallowick.com/apps/wumblet-stories", Palette.Purple) }),
                new BannerAdSetting(new[]
                {
                    P("Wumblet Music on the App Store", DevicePlatform.iOS, "https://www.tallowick.com/apps/wumblet-music?store=ios", Palette.SkyBlue),
                    P("Wumblet Music", DevicePlatform.GooglePlay, "https://www.tallowick.com/apps/wumblet-music?store=android", Palette.LeafGreen),
                }),
                new BannerAdSetting(new[] { P("Tips for grown-ups by mail", DevicePlatform.Universal, "https://www.tallowick.com/newsletter", Palette.WarmOrange) }),
            };
        }

        /// <summary>
        /// The order matters here: navigation, page, item pattern and descriptor are set on the
        /// library before library.Build, and Items and Pages are read after it. The arrows must be
        /// on the FlickNavigation before its Setup.
        /// </summary>
        private static GameObject BuildVideos(Transform parent, ParentCenterView view)
        {
            var rt = PanelRoot(parent, "VideoPanel");
            var library = rt.GameObject.AddComponent<VideoLibrary>();
            Term(rt.Transform, "Heading", "ParentCenter/Videos/pcv_heading", 32, Palette.DeepPurple, new Vector2(420, 50), bold: true).At(0, 220);
            var shuffle = TermButton(rt.Transform, "ShuffleButton", "ParentCenter/Videos/pcv_shuffle", new Vector2(220, 60), Palette.Purple, Palette.White, 24).At(320, -230);
            shuffle.OnClick.AddListener(library.PlayShuffle);

            var pagesArea = UIFactory.CreateRect("Pages", rt.Transform, new Vector2(860, 380));
            pagesArea.AnchoredPosition = new Vector2(0, -20);
            pagesArea.GameObject.AddComponent<RectMask2D>();
            var catcher = pagesArea.GameObject.AddComponent<Image>();
            catcher.Color = Color.White.WithAlpha(0); // takes the swipes between the items
            var nav = pagesArea.GameObject.AddComponent<FlickNavigation>();
            nav.wraperRect = pagesArea;
            nav.panelRate = 0.5f;
            nav.peekAmountMin = nav.peekAmountMax = 0; // one whole page at a time
            library.navigation = nav;
            var page = UIFactory.CreateRect("Page", pagesArea.Transform, new Vector2(860, 380));
            var grid = page.GameObject.AddComponent<GridLayoutGroup>();
            // The cells fit three across, 3 * 270 + 2 * 20 = 850 of 860, and two down, 2 * 180 +
            // 20 = 380 exactly, so a page has room for six videos.
            grid.CellSize = new Vector2(270, 180);
            grid.Spacing = new Vector2(20, 20);
            grid.ChildAlignment = TextAnchor.UpperCenter;
            library.page = page.GameObject.AddComponent<FlickMenuPanel>();

            // The pattern item, sized like a grid cell. The thumbnail is 256 by 150, the size
            // ParentCentreArt draws, so it is not stretched. It covers y from -61 to 89, and the
            // title below takes -91 to -61.
            var item = UIFactory.CreateRect("VideoItem", page.Transform, new Vector2(270, 180));
            var thumb = UIFactory.CreateImage(item.Transform, "Thumb", new Vector2(256, 150), Color.White, ParentCentreArt.VideoThumb(Palette.SoftInk, locked: true));
            thumb.RectTransform.AnchoredPosition = new Vector2(0, 14);
            var button = item.GameObject.AddComponent<Button>();
            button.TargetGraphic = thumb;
            item.GameObject.AddComponent<ButtonAnimationBinder>().buttonPressForce = 0.06f;
            item.GameObject.AddComponent<VideoPlaybackClickHandler>();
            item.GameObject.AddComponent<VideoDownloadButton>();
            var builder = item.GameObject.AddComponent<VideoItemBuilder>();
            builder.videoThumb = thumb;
            builder.itemButton = button;
            // The term is empty because the title differs per video. The object's name must stay
            // "Title", since the loop after library.Build finds it by that name.
            Term(item.Transform, "Title", "", 20, Palette.Ink, new Vector2(260, 30), bold: true).At(0, -76);
            library.videoItem = builder;

            var descriptor = new VideoDescriptor();
            for (int i = 0; i < Videos.Length; i++)
                descriptor.videoData.Add(new VideoData(ParentCentreArt.VideoThumb(Palette.Hues[i % Palette.Hues.Count]), Videos[i].key, Videos[i].available));
            library.descriptor = descriptor;
            library.Build();
            // Titles are matched to Videos by index, so the library's items must come in the same
            // order as Videos and must not outnumber them. An item without a "Title" child or
            // TermText is passed over.
            for (int i = 0; i < library.Items.Count; i++)
                if (library.Items[i].GameObject.Transform.Find("Title")?.GameObject.GetComponent<TermText>() is { } title) title.Term = Videos[i].title;

            var prev = ShellUi.RoundButton(rt.Transform, "PreviousPage", 60, Palette.Purple, ShellSprites.Glyph.ChevronLeft);
            prev.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-60, -230);
            var next = ShellUi.RoundButton(rt.Transform, "NextPage", 60, Palette.Purple, ShellSprites.Glyph.ChevronRight);
            next.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(60, -230);
            nav.leftArrow = prev;
            nav.rightArrow = next;
            nav.Setup();
            // One page: no page arrows at all (not even their shadows).
            bool onePage = library.Pages.Count <= 1;
            prev.Transform.Parent!.GameObject.SetActive(!onePage);
            next.Transform.Parent!.GameObject.SetActive(!onePage);
            return rt.GameObject;
        }

        private static GameObject BuildHelp(Transform parent, ParentCenterView view)
        {
            var rt = PanelRoot(parent, "HelpPanel");
            Term(rt.Transform, "Heading", "ParentCenter/Help/pch_heading", 32, Palette.DeepGreen, new Vector2(420, 50), bold: true).At(0, 220);
            // The questions alone need 6 * 60 + 5 * 10 + 2 * 12 = 434 of height against the 330
            // shown, so the list has to scroll even without any answer.
            var scroll = UIFactory.CreateScrollView(rt.Transform, "Questions", new Vector2(900, 330), Palette.PaleMint, vertical: true, spacing: 10);
            scroll.RectTransform.AnchoredPosition = new Vector2(0, 15);
            var list = scroll.Content!;
            list.GameObject.AddComponent<TabSelectScrollPane>().scrollRect = scroll;
            if (list.GameObject.GetComponent<VerticalLayoutGroup>() is { } v)
            {
                v.Padding = new RectOffset(12, 12, 12, 12);
                v.ChildControlWidth = true;
            }
            for (int i = 1; i <= QuestionCount; i++)
            {
                var q = TermButton(list.Transform, "Question_" + i, "ParentCenter/Help/pch_q" + i, new Vector2(860, 60), Palette.White, Palette.DeepGreen, 24);
                var holder = q.Transform.Parent!.GameObject;
                // The holder is the list's direct child, so the height wanted from the layout is
                // set there and not on the button inside it. An answer has no holder, and its
                // LayoutElement goes on the text itself.
                holder.AddComponent<LayoutElement>().PreferredHeight = 60;
                var label = GrownUpUi.LabelOf(q)!;
                label.Alignment = TextAnchor.MiddleLeft;
                label.RectTransform.Stretch(28, 2, 20, 2);
                // Added straight after its question, so the pair stays together in the list; the
                // FAQItem on the question's button is then given this text.
                var a = Term(list.Transform, "Answer_" + i, "ParentCenter/Help/pch_a" + i, 21, Palette.Ink, new Vector2(820, 90), TextAnchor.MiddleLeft);
                a.GameObject.AddComponent<LayoutElement>().PreferredHeight = 90;
                var faq = q.GameObject.AddComponent<FAQItem>();
                faq.answer = a;
            }
            var helpRow = CentredRow(rt.Transform, "ReportAndPrivacy", -215, 60);
            var report = TermButton(helpRow, "SendBugReportButton", "ParentCenter/Help/pch_bug_report", new Vector2(300, 60), Palette.LeafGreen, Palette.White, 24);
            report.OnClick.AddListener(view.SendBugReport);
            // UpdateBugReportButton switches this holder: the button shows while the file service
            // is enabled, no report has gone through from this view and a support identifier
            // exists. Without it the privacy button moves to the middle of the row.
            view.sendBugReportButton = report.Transform.Parent!.GameObject;
            var privacy = TermButton(helpRow, "PrivacyButton", "ParentCenter/pc_privacy", new Vector2(300, 60), Palette.White, Palette.DeepGreen, 24);
            privacy.OnClick.AddListener(view.LaunchPrivacyPolicy);
            return rt.GameObject;
        }

        private static GameObject BuildTips(Transform parent, ParentCenterView view)
        {
            var rt = PanelRoot(parent, "TipsPanel");
            var manager = rt.GameObject.AddComponent<ParentCenterManager>();
            Term(rt.Transform, "Heading", "ParentCenter/Tips/pct_heading", 32, Palette.DeepOrange, new Vector2(420, 50), bold: true).At(0, 220);
            var tips = UIFactory.CreateRect("Tips", rt.Transform, new Vector2(900, 420));
            tips.AnchoredPosition = new Vector2(0, -30);
            manager.tipsPanel = tips.GameObject;
            // Larger than an area button by 10 on each side and 6 above and below, so it shows as
            // a border round the button at the same position. It is no touch target and so cannot
            // take a press meant for an area.
            var frame = UIFactory.CreateImage(tips.Transform, "Frame", new Vector2(280, 74), Palette.WarmOrange, WidgetSprites.Pill(280, 74));
            frame.RaycastTarget = false;
            frame.RectTransform.AnchoredPosition = new Vector2(-300, 0);
            manager.c_Frame = frame;
            var group = tips.GameObject.AddComponent<ToggleGroup>();
            var toggles = new List<ToggleButton>();
            for (int i = 0; i < ParentCenterManager.Areas.Length; i++)
            {
                var area = UIFactory.CreateImage(tips.Transform, "Area_" + i, new Vector2(260, 62), Palette.PaleLemon, WidgetSprites.Pill(260, 62));
                // The step of 80 leaves 18 between buttons 62 high. The index i ties together the
                // area, its toggle.index, its term pct_area_i and its place in activityToggles, so
                // these must keep one order.
                area.RectTransform.AnchoredPosition = new Vector2(-300, 165 - i * 80);
                var toggle = area.GameObject.AddComponent<ToggleButton>();
                toggle.index = i;
                toggle.TargetGraphic = area;
                toggle.Group = group;
                toggle.TransitionMode = Selectable.Transition.ColorTint;
                // Highlighted and selected share the normal colour, so the button turns white
                // while pressed and otherwise looks the same, chosen or not.
                toggle.Colors = toggle.Colors with { NormalColor = Palette.PaleLemon, PressedColor = Palette.White, HighlightedColor = Palette.PaleLemon, SelectedColor = Palette.PaleLemon };
                Term(area.Transform, "Label", "ParentCenter/Tips/pct_area_" + i, 22, Palette.DeepOrange, new Vector2(240, 56), bold: true);
                toggles.Add(toggle);
            }
            manager.activityToggles = toggles.ToArray();
            var card = GrownUpUi.Panel(tips.Transform, "TipCard", new Vector2(540, 400), Palette.PalePeach, 30, shadow: false).At(160, 0);
            manager.activityName = GrownUpUi.Text(card.Transform, "Name", "", 30, Palette.DeepOrange, new Vector2(500, 50), bold: true).At(0, 160);
            manager.activityTips = GrownUpUi.Text(card.Transform, "TipsText", "", 28, Palette.Ink, new Vector2(490, 300), TextAnchor.MiddleCenter).At(0, -30);
            return rt.GameObject;
        }

        private static GameObject BuildContact(Transform parent, ParentCenterView view)
        {
            var rt = PanelRoot(parent, "ContactPanel");
            Term(rt.Transform, "Heading", "ParentCenter/Contact/pcc_heading", 32, Palette.DeepPink, new Vector2(420, 50), bold: true).At(0, 220);
            Term(rt.Transform, "Intro", "ParentCenter/Contact/pcc_intro", 22, Palette.SoftInk, new Vector2(860, 60)).At(0, 165);
            // The page buttons use the table read here, so replacing view.Links after the build
            // would not change the addresses they open. The feedback and info mails read
            // view.Links at the moment of the press.
            var links = view.Links;
            (string name, string term, Color hue, Action action)[] buttons =
            {
                ("Facebook", "ParentCenter/Contact/pcc_facebook", Palette.DeepBlue, () => view.OpenWebURL(links.Facebook)),
                ("Twitter", "ParentCenter/Contact/pcc_twitter", Palette.SkyBlue, () => view.OpenWebURL(links.Twitter)),
                ("Instagram", "ParentCenter/Contact/pcc_instagram", Palette.BerryPink, () => view.OpenWebURL(links.Instagram)),
                ("Youtube", "ParentCenter/Contact/pcc_youtube", Palette.DeepPink, () => view.OpenWebURL(links.Youtube)),
                ("Newsletter", "ParentCenter/Contact/pcc_newsletter", Palette.WarmOrange, () => view.OpenWebURL(links.Newsletter)),
                ("Feedback", "ParentCenter/Contact/pcc_feedback", Palette.LeafGreen, view.SendFeedbackEmail),
                ("InfoMail", "ParentCenter/Contact/pcc_info", Palette.Purple, () => view.SendInfoEmail("")),
                ("Share", "ParentCenter/Contact/pcc_share", Palette.SunnyYellow, view.Share),
                ("Notifications", "ParentCenter/Contact/pcc_notifications", Palette.DeepPurple, view.ChangeNotificationsSettings),
            };
            // Buttons fill rows of three: i % 3 picks x from -290, 0 and 290, and i / 3 picks y
            // from 70, -25 and -120. Share, i = 7, lands at (0, -120). Notifications comes last,
            // so hiding it on the desktop leaves no gap between other buttons.
            for (int i = 0; i < buttons.Length; i++)
            {
                var (name, term, hue, action) = buttons[i];
                // White would be hard to read on the yellow button, so that one gets the dark
                // label.
                var label = hue == Palette.SunnyYellow ? Palette.Ink : Palette.White;
                var b = TermButton(rt.Transform, name + "Button", term, new Vector2(270, 70), hue, label, 24).At(-290 + (i % 3) * 290, 70 - (i / 3) * 95);
                b.OnClick.AddListener(() => action());
                if (name == "Notifications") PhoneOnly(b);
            }
            return rt.GameObject;
        }

        // The notification settings live in the phone's system settings; the desktop has none to open.
        private static void PhoneOnly(Button button) =>
            (button.Transform.Parent ?? button.Transform).GameObject.AddComponent<PlatformBasedActive>().isOtherActive = false;

        /// <summary>
        /// A setting is drawn as separate switch objects stacked at one position, one per state,
        /// and the view shows the one that applies. InitializeView picks the language and sound
        /// ones, so both of each pair are still switched on here.
        /// </summary>
        private static void BuildSettings(ParentCenterView view, Transform parent)
        {
            Term(parent, "Title", "ParentCenter/Settings/pcst_title", 46, Palette.DeepBlue, new Vector2(600, 70), bold: true).At(0, 298);
            var done = TermButton(parent, "DoneButton", "ParentCenter/Settings/pcst_done", new Vector2(200, 68), Palette.LeafGreen, Palette.White, 28);
            Corner(done, new Vector2(1, 1), new Vector2(-130, -62));
            done.OnClick.AddListener(view.ButtonSettingsBackPressed);
            var face = GrownUpUi.Panel(parent, "SettingsPanel", new Vector2(900, 500), Palette.White, 36).At(0, -40);
            var p = face.Transform;

            var language = Term(p, "LanguageLabel", "", 28, Palette.Ink, new Vector2(480, 60), TextAnchor.MiddleLeft, bold: true).At(-170, 180);
            // This label's wording comes from LanguageSwitchUiController through
            // UpdateLanguageText. The TermText that Term added is removed so that two components
            // do not both own the same text.
            Destroy(language.GetComponent<TermText>());
            view.languageSwitch = language.GameObject.AddComponent<LanguageSwitchUiController>();
            view.languageSwitch.text = language;
            // Named after the spelling in use, while a press asks for the other. With US showing,
            // a press calls ToggleLanguage with "EN_UK", which hides this switch and shows
            // languageToggleUK in its place.
            view.languageToggleUS = Switch(p, "LanguageToggleUS", "US", "UK", leftOn: true, () => view.ToggleLanguage(ParentCenterView.UkLocaleIdentifier), 250, 180);
            view.languageToggleUK = Switch(p, "LanguageToggleUK", "US", "UK", leftOn: false, () => view.ToggleLanguage(ParentCenterView.UsLocaleIdentifier), 250, 180);

            Term(p, "SoundLabel", "ParentCenter/Settings/pcst_sound", 28, Palette.Ink, new Vector2(480, 60), TextAnchor.MiddleLeft, bold: true).At(-170, 80);
            // The sound pair works the same way: the switch that shows On asks for false, and the
            // one that shows Off asks for true.
            view.audioOnToggle = Switch(p, "AudioOnToggle", "Off", "On", leftOn: false, () => view.ToggleAudio(false), 250, 80);
            view.audioOffToggle = Switch(p, "AudioOffToggle", "Off", "On", leftOn: true, () => view.ToggleAudio(true), 250, 80);

            Term(p, "ShelfLabel", "ParentCenter/Settings/pcst_more_apps", 28, Palette.Ink, new Vector2(480, 60), TextAnchor.MiddleLeft, bold: true).At(-170, -20);
            // Unlike language and sound, a press here does not swap the switches by itself. It
            // raises CrossSellTogglePressed, and the picture changes when SetCrossSellToggleState
            // is called with the new state.
            view.crossSellOnToggle = Switch(p, "CrossSellOnToggle", "Off", "On", leftOn: false, () => view.ToggleCrossSell(false), 250, -20);
            view.crossSellOffToggle = Switch(p, "CrossSellOffToggle", "Off", "On", leftOn: true, () => view.ToggleCrossSell(true), 250, -20);
            view.crossSellDisabledToggle = Switch(p, "CrossSellDisabledToggle", "Off", "On", leftOn: true, null, 250, -20);
            // On and Off start hidden, leaving the disabled switch visible until
            // SetCrossSellToggleState reports a state; until then the setting cannot be pressed.
            view.crossSellOnToggle.SetActive(false);
            view.crossSellOffToggle.SetActive(false);

            var settingsRow = CentredRow(p, "NotificationsAndIdentifier", -140, 64);
            var notifications = TermButton(settingsRow, "NotificationsButton", "ParentCenter/Settings/pcst_notifications", new Vector2(360, 64), Palette.SkyBlue, Palette.White, 24);
            notifications.OnClick.AddListener(view.ChangeNotificationsSettings);
            PhoneOnly(notifications);
            var clear = TermButton(settingsRow, "ClearUUIDButton", "ParentCenter/Settings/pcst_clear_id", new Vector2(360, 64), Palette.SoftInk, Palette.White, 24);
            clear.OnClick.AddListener(view.ClearUUID);
            // ShowView shows this holder on staging builds only. As it is the row's own child,
            // hiding it lets the notifications button move to the middle.
            view.clearUUIDButton = clear.Transform.Parent!.GameObject;
            Term(p, "Version", "", 18, Palette.SoftInk, new Vector2(800, 40)).At(0, -215).Text = "Wumblet " + Application.Version;
        }

        /// <summary>
        /// Accepts null so that the result of GetComponent can be passed straight in.
        /// </summary>
        private static void Destroy(Component? c)
        {
            if (c is not null) EngineObject.Destroy(c);
        }

        /// <summary>A two-sided switch showing one state: the lit side is the current one; a press asks for the other.</summary>
        private static GameObject Switch(Transform parent, string name, string left, string right, bool leftOn, Action? press, float x, float y)
        {
            // A null press means the switch is unavailable: it gets the muted track and knob
            // colours and, further down, no Button at all.
            var track = UIFactory.CreateImage(parent, name, new Vector2(220, 64), press is null ? Palette.Track : Palette.PaleSky, WidgetSprites.Pill(220, 64));
            track.RectTransform.AnchoredPosition = new Vector2(x, y);
            var knob = UIFactory.CreateImage(track.Transform, "Knob", new Vector2(106, 54), press is null ? Palette.SoftInk : Palette.SkyBlue, WidgetSprites.Pill(106, 54));
            // The knob covers one half of the track: 106 wide and centred at -53 it spans -106 to
            // 0, which leaves 4 to the track's edge at -110. The right side mirrors this.
            knob.RectTransform.AnchoredPosition = new Vector2(leftOn ? -53 : 53, 0);
            knob.RaycastTarget = false;
            var l = GrownUpUi.Text(track.Transform, "Left", left, 24, leftOn ? Palette.White : Palette.SoftInk, new Vector2(100, 54), bold: true).At(-53, 0);
            var r = GrownUpUi.Text(track.Transform, "Right", right, 24, leftOn ? Palette.SoftInk : Palette.White, new Vector2(100, 54), bold: true).At(53, 0);
            // Like the knob, the labels are no touch targets, so a press on either half reaches
            // the track and its button. Both halves do the same thing.
            l.RaycastTarget = r.RaycastTarget = false;
            if (press is not null)
            {
                var b = track.GameObject.AddComponent<Button>();
                b.TargetGraphic = track;
                b.OnClick.AddListener(() => press());
                track.GameObject.AddComponent<ButtonAnimationBinder>().buttonPressForce = 0.06f;
            }
            return track.GameObject;
        }

        /// <summary>
        /// The view opens this dialog from SendBugReport and reports the outcome through its
        /// ShowSuccess, ShowSaved or ShowFail. One panel asks the question and the other carries
        /// the final text; both sit over the same dimming sheet.
        /// </summary>
        private static BugReportDialogs BuildBugReportDialog(Transform parent)
        {
            var rt = UIFactory.CreateRect("BugReportDialog", parent, Vector2.Zero).Stretch();
            var dim = UIFactory.CreateImage(rt.Transform, "Dim", Vector2.Zero, Palette.Ink.WithAlpha(0.5f));
            dim.RectTransform.Stretch();
            var dialog = rt.GameObject.AddComponent<BugReportDialogs>();
            var main = GrownUpUi.Panel(rt.Transform, "MainPanel", new Vector2(640, 360), Palette.White, 36);
            dialog.mainPanel = main.Transform.Parent!.GameObject;
            Term(main.Transform, "Question", "ParentCenter/Help/pch_bug_report_question", 28, Palette.Ink, new Vector2(560, 160)).At(0, 60);
            var send = TermButton(main.Transform, "SendButton", "ParentCenter/Help/pch_bug_report_send", new Vector2(240, 70), Palette.LeafGreen, Palette.White, 28).At(130, -105);
            send.OnClick.AddListener(dialog.ConfirmSend);
            // The dialog receives the send button's image, label, term and normal colour
            // separately. The TermText is found on the label because TermButton puts it there; the
            // colour must match the one the button was made with.
            dialog.mainScreenSendButton = send.Image;
            dialog.mainScreenSendButtonText = GrownUpUi.LabelOf(send);
            dialog.mainScreenSendButtonLocalize = dialog.mainScreenSendButtonText!.GetComponent<TermText>();
            dialog.mainScreenSendButtonColor = Palette.LeafGreen;
            var dismiss = TermButton(main.Transform, "DismissButton", "ParentCenter/Help/pch_bug_report_dismiss", new Vector2(240, 70), Palette.PaleRose, Palette.DeepPink, 28).At(-130, -105);
            dismiss.OnClick.AddListener(dialog.CloseDialog);
            dialog.mainScreenDismissButton = dismiss.Transform.Parent!.GameObject;
            var final = GrownUpUi.Panel(rt.Transform, "FinalPanel", new Vector2(640, 320), Palette.White, 36);
            dialog.finalDialog = final.Transform.Parent!.GameObject;
            dialog.finalDialogText = GrownUpUi.Text(final.Transform, "Text", "", 28, Palette.Ink, new Vector2(560, 150)).At(0, 50);
            var ok = TermButton(final.Transform, "OkButton", "ParentCenter/Help/pch_bug_report_ok", new Vector2(240, 70), Palette.SkyBlue, Palette.White, 28).At(0, -90);
            ok.OnClick.AddListener(dialog.CloseDialog);
            // The final panel is switched off by itself while the main panel stays on, so the
            // question is the one that appears when the dialog's root, hidden on the next line, is
            // switched on.
            dialog.finalDialog.SetActive(false);
            rt.GameObject.SetActive(false);
            return dialog;
        }
    }
}
