/*
 * Assembles the whole lesson menu as scene objects and hands its parts back in one record. Two
 * panels share a zoomed screen: the lessons with their toolbar, and one lesson's exercises, which
 * starts hidden. No cards are made here; the loaders receive a container and a template each, and
 * the template's callback builds a card whenever a loader instantiates one. Order matters around
 * the reward button: the toolbar creates it disabled, then it is enabled, given its loader and
 * hidden, and only then is the locked rocket placed beside it, because that rocket follows the
 * loader's shown state.
 */
using System.Numerics;
using Murvellon.DataLoader;
using Murvellon.Engine.Graphics;
using Murvellon.Engine.Scenes;
using Murvellon.Engine.Ui;

using static Murvellon.Shell.ShellBuilder;
using static Murvellon.Shell.ShellWidgets;

namespace Murvellon.Shell
{
    /// <summary>
    /// The lesson menu's parts, including the buttons kept for later screens (disabled for now) and the reward button's
    /// <see cref="GameLoader"/>, which shows it once the reward lessons are finished.
    /// </summary>
    public sealed record MenuParts(
        LessonsLoader LessonsLoader,
        QuestionsLoader QuestionsLoader,
        SpriteLoader SpriteLoader,
        MenuPanels Panels,
        Button QuestionsBackButton,
        Button TutorialButton,
        Button RewardButton,
        Button SettingsButton,
        Button ResetButton,
        MenuNotice Notice,
        GameLoader GameLoader,
        LockedRocket LockedRocket);

    /// <summary>Builds the lesson menu: the lesson list with progress stars, a lesson's exercise list and the toolbar.</summary>
    internal static class MenuBuilder
    {
        /// <summary>
        /// Applied to the reward button alone, when it is made usable.
        /// </summary>
        private static readonly Color RewardButtonColor = Color.FromBytes(255, 112, 67);

        /// <summary>
        /// Builds both panels, wires the two loaders to them and returns the parts. The lessons
        /// loader must already hold its lesson data, because the reward rule takes its lessons from
        /// it during this call; data set later would not reach the reward loader. The call must
        /// also come before the lessons loader starts, since loading throws without a container and
        /// a card template.
        /// </summary>
        internal static MenuParts Build(SceneObject menuScreen, AssetCache assets, LessonsLoader lessonsLoader, QuestionsLoader questionsLoader)
        {
            // The background hangs on the menu screen itself, outside the zoomed area that holds
            // everything else.
            UiFactory.CreatePanel(menuScreen, "Background", ShellStyle.Background);
            var screen = CreateZoomed(menuScreen, "Menu");

            var lessonsPanel = UiFactory.CreateArea(screen, "LessonsPanel").SceneObject;
            var lessonsHeader = CreateHeader(lessonsPanel, "Header");
            var title = CreateText(lessonsHeader, "Title", "menu_title", 96f, TextAnchor.MiddleCenter, ShellStyle.HeaderTextColor);
            title.RectTransform.StretchToParent(ShellStyle.Margin, 0f, ShellStyle.Margin, 0f);

            // The tuple is taken apart by position and all four entries are buttons, so a changed
            // order would still compile and hand out the wrong ones.
            var (tutorial, reward, settings, reset) = BuildToolbar(lessonsPanel, assets);
            // The list leaves the header's height free at the top and the toolbar's at the bottom,
            // so cards do not scroll under either.
            var lessonList = CreateCardList(lessonsPanel, "LessonList", ShellStyle.LessonCardHeight, ShellStyle.HeaderHeight, ShellStyle.FooterHeight);

            var questionsPanel = UiFactory.CreateArea(screen, "QuestionsPanel").SceneObject;
            var questionsHeader = CreateHeader(questionsPanel, "Header");
            var back = CreateIconButton(questionsHeader, "BackButton", assets.LoadSprite("Sprites/Icons/back"), null, ShellStyle.BackButtonColor, ShellStyle.BarButtonSize);
            PlaceAtSide(back.RectTransform, left: true, ShellStyle.BarButtonSize, ShellStyle.Margin);
            var heading = CreateLabel(questionsHeader, "LessonTitle", string.Empty, 64f, TextAnchor.MiddleLeft, ShellStyle.HeaderTextColor);
            // The heading starts after the back button: one margin before the button, the button's
            // own width and one margin after it.
            heading.RectTransform.StretchToParent(ShellStyle.BarButtonSize + (2f * ShellStyle.Margin), 12f, ShellStyle.Margin, 12f);
            // This panel has no toolbar, so its list runs down to the bottom edge.
            var questionList = CreateCardList(questionsPanel, "QuestionList", ShellStyle.QuestionCardHeight, ShellStyle.HeaderHeight, 0f);
            // The card list returns its content object, which lies two levels below the object
            // with the scroll component, so the component is looked up through the parents.
            var questionsScroll = questionList.GetComponentInParent<ScrollRect>();
            // The menu opens on the lessons; the exercise panel waits hidden until a lesson is
            // opened.
            questionsPanel.SetActive(false);

            var sprites = new SpriteLoader
            {
                notDone = assets.LoadSprite(NotDoneSprite),
                done = assets.LoadSprite(DoneSprite),
                info = assets.LoadSprite(InfoSprite),
            };
            // Both star pictures are loaded once here and captured by the card template, so the
            // lesson cards share them. Either may be missing; the card then falls back to colours.
            var star = assets.LoadSprite(StarSprite);
            var starEmpty = assets.LoadSprite(StarEmptySprite);

            // The loader owns what is under this container: refreshing the stars destroys all its
            // children and makes the cards again, so nothing else may be placed there.
            lessonsLoader.container = lessonList;
            // The callback runs once per instantiated card and only builds the empty layout; the
            // loader fills in the texts, star and count and adds the press listener afterwards.
            lessonsLoader.lessonButton = new Template<LessonButton>("LessonButton", o => BuildLessonCard(o, star, starEmpty, assets));
            questionsLoader.container = questionList;
            questionsLoader.questionButton = new Template<QuestionButton>("QuestionButton", o => BuildQuestionCard(o, assets));
            questionsLoader.spriteLoader = sprites;

            var panels = screen.AddComponent<MenuPanels>();
            panels.lessonsPanel = lessonsPanel;
            panels.questionsPanel = questionsPanel;
            panels.lessonHeading = heading;
            panels.lessonsLoader = lessonsLoader;
            panels.questionsLoader = questionsLoader;
            panels.questionsScroll = questionsScroll;
            back.OnClick.AddListener(panels.ShowLessons);

            // Created after both panels and as their sibling, not inside one, so the bubble does
            // not belong to either list.
            var notice = BuildNotice(screen);
            var gameLoader = BuildRewardButton(reward, lessonsLoader.lessonsData);
            // This has to follow the reward button's setup, because the locked rocket reads the
            // loader's shown state as soon as it is added. It is inserted in the toolbar directly
            // after the reward button's item, which is the button's parent.
            var lockedRocket = LockedRocket.AddTo(reward.SceneObject.Parent!, gameLoader, notice, assets);
            return new MenuParts(lessonsLoader, questionsLoader, sprites, panels, back, tutorial, reward, settings, reset, notice, gameLoader, lockedRocket);
        }

        /// <summary>A bubble above the lists, near the bottom, for a short message to the child; hidden at first.</summary>
        private static MenuNotice BuildNotice(SceneObject screen)
        {
            var bubble = screen.CreateChild("Notice", ui: true);
            // Anchored by its bottom centre, the bubble ends 40 units above the toolbar.
            bubble.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(920f, 220f), new Vector2(0.5f, 0f), new Vector2(0f, ShellStyle.FooterHeight + 40f));
            var image = bubble.AddComponent<Image>();
            image.Color = Color.White;
            image.CornerRadius = 40f;
            image.OutlineColor = ShellStyle.BackButtonColor;
            image.OutlineThickness = 8f;
            var text = CreateLabel(bubble, "Text", string.Empty, 52f, TextAnchor.MiddleCenter, ShellStyle.TitleColor);
            text.RectTransform.StretchToParent(40f, 16f, 40f, 16f);
            text.RaycastTarget = false;
            var notice = bubble.AddComponent<MenuNotice>();
            notice.message = text;
            // Hidden last, once the text and the component are in place; the notice is reached
            // later through the returned component.
            bubble.SetActive(false);
            return notice;
        }

        /// <summary>
        /// The reward button opens the game; it is hidden (taking no clicks and no place in the toolbar) until its
        /// <see cref="GameLoader"/> finds the first seven lessons of the list finished.
        /// </summary>
        private static GameLoader BuildRewardButton(Button reward, LessonsData? lessons)
        {
            // Undoes the disabling that the toolbar applies to all its buttons, so the toolbar
            // must have been built first.
            reward.Interactable = true;
            if (reward.TargetGraphic is Image picture)
            {
                picture.Color = RewardButtonColor;
            }

            var loader = reward.SceneObject.AddComponent<GameLoader>();
            // Without lesson data the loader is still created, but it is given no reward lessons.
            if (lessons != null)
            {
                loader.UseFirstLessonsOf(lessons);
            }

            // The button's parent is its toolbar item, which also holds the caption. The loader
            // needs the item as well as the button, since hiding the button alone would leave the
            // caption and a gap in the row.
            var item = reward.SceneObject.Parent!;
            loader.caption = item.FindChild("Caption")?.GetComponent<Label>();
            loader.layoutItem = item.AddComponent<LayoutElement>();
            // The caption and layout element are set before this call, so the loader already has
            // them when it first hides the button.
            loader.ShowButton(false);
            return loader;
        }

        /// <summary>
        /// The menu's bottom bar with the entries of the screens to come: the tutorial, the reward game, the settings
        /// and the progress reset. They stay disabled until those screens exist; the reward button is made usable by
        /// <see cref="BuildRewardButton"/>.
        /// </summary>
        private static (Button Tutorial, Button Reward, Button Settings, Button Reset) BuildToolbar(SceneObject panel, AssetCache assets)
        {
            var footer = panel.CreateChild("Toolbar", ui: true);
            PlaceStrip(footer.RectTransform, top: false, ShellStyle.FooterHeight, 0f);
            // A tint 12% of the way from the background colour to the header colour.
            footer.AddComponent<Image>().Color = Color.Lerp(ShellStyle.Background, ShellStyle.HeaderColor, 0.12f);
            var row = footer.AddComponent<HorizontalLayoutGroup>();
            row.ChildAlignment = TextAnchor.MiddleCenter;
            row.Spacing = ShellStyle.Spacing;
            // The row only positions its items and leaves their sizes alone; the locked rocket
            // relies on this, as it sets its own width of 520, far wider than its 120-unit
            // picture.
            row.ChildControlWidth = false;
            row.ChildControlHeight = false;
            row.Padding = Padding.All(16f);
            // The order here must match the names in the return type, as the elements are matched
            // by position only.
            var buttons = (
                CreateToolButton(footer, "TutorialButton", assets.LoadSprite("Sprites/Icons/help"), "menu_tutorial"),
                CreateToolButton(footer, "RewardButton", assets.LoadSprite("Sprites/Icons/rocket"), "menu_reward"),
                CreateToolButton(footer, "SettingsButton", assets.LoadSprite("Sprites/Icons/settings"), "menu_settings"),
                CreateToolButton(footer, "ResetButton", assets.LoadSprite("Sprites/Icons/trash"), "settings_reset"));
            foreach (var placeholder in new[] { buttons.Item1, buttons.Item2, buttons.Item3, buttons.Item4 })
            {
                placeholder.Interactable = false;
            }

            return buttons;
        }

        /// <summary>
        /// Lays out one lesson card: the star at the left, the title and count in the upper half,
        /// the description and its speaker in the lower half. The view's fields are set here
        /// because its title, description and star setters throw when theirs is missing.
        /// </summary>
        private static LessonButton BuildLessonCard(SceneObject card, Sprite? star, Sprite? starEmpty, AssetCache assets)
        {
            var button = CreateCard(card);
            var view = card.AddComponent<LessonButton>();
            view.button = button;

            var starObject = card.CreateChild("Star", ui: true);
            starObject.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(ShellStyle.StarSize, ShellStyle.StarSize), new Vector2(0f, 0.5f), new Vector2(44f, 0f));
            var empty = starObject.AddComponent<Image>();
            // The backdrop of the star has its own picture if there is one, shown untinted.
            // Otherwise the filled star's picture is reused in the empty colour, so the unfilled
            // part still looks different.
            ShowPicture(empty, starEmpty ?? star, starEmpty == null ? ShellStyle.StarEmpty : Color.White);
            var fill = starObject.CreateChild("StarFill", ui: true).AddComponent<Image>();
            fill.RectTransform.StretchToParent();
            ShowPicture(fill, star, star == null ? ShellStyle.StarFilled : Color.White);
            // The filled star lies exactly over the empty one and is revealed vertically by its
            // fill amount: at 0.5 half of it shows and the backdrop remains visible in the rest.
            // It starts at 0 until the loader sets the lesson's share.
            fill.Filled = true;
            fill.FillMethod = ImageFillMethod.Vertical;
            fill.FillAmount = 0f;
            view.starFill = fill;

            view.title = CreateCardText(card, "Title", top: true, ShellStyle.CardTitleSize, ShellStyle.TitleColor);
            view.description = CreateCardText(card, "Description", top: false, ShellStyle.CardTextSize, ShellStyle.TextColor);
            // The title gives up the right end of its half to the count, which begins at the same
            // distance from the card's edge. The count also repeats the title's size and its
            // vertical offsets of 6 and -22, so the two sit on one line.
            view.title.RectTransform.OffsetMax = new Vector2(-ShellStyle.ProgressWidth, view.title.RectTransform.OffsetMax.Y);
            view.progress = CreateLabel(card, "Progress", string.Empty, ShellStyle.CardTitleSize, TextAnchor.LowerRight, ShellStyle.TitleColor);
            view.progress.RectTransform.AnchorMin = new Vector2(1f, 0.5f);
            view.progress.RectTransform.OffsetMin = new Vector2(-ShellStyle.ProgressWidth, 6f);
            view.progress.RectTransform.OffsetMax = new Vector2(-40f, -22f);
            // Must come after the description is created, because the speaker shortens that label.
            AddSpeaker(card, view.description, assets, 40f);
            return view;
        }

        /// <summary>
        /// An exercise's card: its goal picture large at the left (found without reading), the title and the message
        /// beside it, and the small picture of its state at the right end.
        /// </summary>
        private static QuestionButton BuildQuestionCard(SceneObject card, AssetCache assets)
        {
            var button = CreateCard(card);
            var view = card.AddComponent<QuestionButton>();
            view.button = button;

            var goal = card.CreateChild("Goal", ui: true).AddComponent<GoalThumbnail>();
            goal.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(ShellStyle.GoalThumbnailSize, ShellStyle.GoalThumbnailSize), new Vector2(0f, 0.5f), new Vector2(ShellStyle.CardInset, 0f));
            view.goal = goal;

            var picture = card.CreateChild("Image", ui: true).AddComponent<Image>();
            picture.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(ShellStyle.QuestionPictureSize, ShellStyle.QuestionPictureSize), new Vector2(1f, 0.5f), new Vector2(-ShellStyle.CardInset, 0f));
            picture.PreserveAspect = true;
            // The picture takes no presses, so a press on it goes to the card beneath.
            picture.RaycastTarget = false;
            view.image = picture;

            view.title = CreateCardText(card, "Title", top: true, ShellStyle.CardTitleSize, ShellStyle.TitleColor);
            view.description = CreateCardText(card, "Description", top: false, ShellStyle.CardTextSize, ShellStyle.TextColor);
            // The shared text helper leaves room for a lesson's star; here both sides are
            // recomputed for the goal picture at the left and the state picture at the right.
            var left = ShellStyle.CardInset + ShellStyle.GoalThumbnailSize + ShellStyle.CardInset;
            var right = ShellStyle.CardInset + ShellStyle.QuestionPictureSize + 24f;
            // The split moves from the middle to 64% of the height, giving the message the larger
            // lower part. Both labels must use the same value, or they would overlap or leave a
            // gap.
            view.title.RectTransform.AnchorMin = new Vector2(0f, 0.64f);
            view.title.RectTransform.OffsetMin = new Vector2(left, view.title.RectTransform.OffsetMin.Y);
            view.title.RectTransform.OffsetMax = new Vector2(-right, view.title.RectTransform.OffsetMax.Y);
            view.description.RectTransform.AnchorMax = new Vector2(1f, 0.64f);
            view.description.RectTransform.OffsetMin = new Vector2(left, 16f);
            view.description.RectTransform.OffsetMax = new Vector2(-right, -4f);
            // Called after the description's offsets are set: it replaces the right offset and
            // keeps the top one, so the reverse order would let the text run under the speaker.
            AddSpeaker(card, view.description, assets, right);
            return view;
        }

        /// <summary>
        /// The speaker that reads a card's text (a lesson's name, an exercise's message) aloud: at the right end of the
        /// text's half of the card, <paramref name="right"/> from the card's edge; the text makes room for it.
        /// </summary>
        private static void AddSpeaker(SceneObject card, Label text, AssetCache assets, float right)
        {
            const float size = 84f;
            var speaker = SpeakerControl.Create(card, text, assets, size);
            // Anchored at a quarter of the card's height, the middle of the lower half, with its
            // right edge the given distance from the card's edge.
            speaker.RectTransform.Place(new Vector2(1f, 0.25f), new Vector2(size, size), new Vector2(1f, 0.5f), new Vector2(-right, 0f));
            // The text ends 16 units before the speaker. On a lesson card, with 40 at the right,
            // that is -40 - 84 - 16 = -140.
            text.RectTransform.OffsetMax = new Vector2(-right - size - 16f, text.RectTransform.OffsetMax.Y);
        }

        /// <summary>
        /// Turns the given object itself into the button, so the whole card surface can be pressed,
        /// and its own image is the graphic the button works on.
        /// </summary>
        private static Button CreateCard(SceneObject card)
        {
            var image = card.AddComponent<Image>();
            image.Color = ShellStyle.CardColor;
            image.CornerRadius = ShellStyle.CardCornerRadius;
            image.OutlineColor = ShellStyle.CardOutline;
            image.OutlineThickness = 5f;
            var button = card.AddComponent<Button>();
            button.TargetGraphic = image;
            return button;
        }

        /// <summary>A card's title (upper half) or description (lower half), right of its picture; shrinks to fit.</summary>
        private static Label CreateCardText(SceneObject card, string name, bool top, float size, Color color)
        {
            var label = CreateLabel(card, name, string.Empty, size, top ? TextAnchor.LowerLeft : TextAnchor.UpperLeft, color);
            // The 44 repeats the star's left offset on the lesson card and the 40 is the gap after
            // it; moving the star means changing this too.
            var left = 44f + ShellStyle.StarSize + 40f;
            label.RectTransform.AnchorMin = top ? new Vector2(0f, 0.5f) : Vector2.Zero;
            label.RectTransform.AnchorMax = top ? Vector2.One : new Vector2(1f, 0.5f);
            // Title and description each stay 6 units off the middle line, and 22 off the card's
            // outer edge. With the title aligned to its bottom and the description to its top, the
            // two read as one block with 12 units between.
            label.RectTransform.OffsetMin = new Vector2(left, top ? 6f : 22f);
            label.RectTransform.OffsetMax = new Vector2(-40f, top ? -22f : -6f);
            return label;
        }

        /// <summary>A scrolling, clipped grid of cards between a header and a footer of the given heights.</summary>
        private static SceneObject CreateCardList(SceneObject parent, string name, float cellHeight, float top, float bottom)
        {
            var root = parent.CreateChild(name, ui: true);
            root.RectTransform.StretchToParent(0f, bottom, 0f, top);
            // An invisible image over the whole list area gives a drag something to hit between
            // the cards as well.
            root.AddComponent<Image>().Color = Color.Clear;
            var viewport = root.CreateChild("Viewport", ui: true);
            viewport.RectTransform.StretchToParent();
            viewport.AddComponent<RectMask>();
            var content = viewport.CreateChild("Content", ui: true);
            // The content spans the viewport's width and hangs from its top edge, with the pivot
            // there too, so it grows downwards as cards are added and the first card stays at the
            // top.
            content.RectTransform.AnchorMin = new Vector2(0f, 1f);
            content.RectTransform.AnchorMax = Vector2.One;
            content.RectTransform.Pivot = new Vector2(0.5f, 1f);
            content.RectTransform.SizeDelta = Vector2.Zero;
            var grid = content.AddComponent<GridLayoutGroup>();
            grid.Padding = Padding.All(ShellStyle.Margin + 8f);
            grid.Spacing = new Vector2(ShellStyle.Spacing, ShellStyle.Spacing);
            grid.ChildAlignment = TextAnchor.UpperCenter;
            // One column is only the starting layout, with cells of the minimum card width; the
            // card grid component added below gets the cell height as well.
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = 1;
            grid.CellSize = new Vector2(ShellStyle.MinCardWidth, cellHeight);
            content.AddComponent<CardGrid>().cellHeight = cellHeight;
            // Takes the content's height from the grid, so the scroll range follows the number of
            // cards.
            content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            var scroll = root.AddComponent<ScrollRect>();
            scroll.Viewport = viewport.RectTransform;
            scroll.Content = content.RectTransform;
            // Callers get the content, not the root, because the cards must be added under the
            // grid.
            return content;
        }
    }
}
