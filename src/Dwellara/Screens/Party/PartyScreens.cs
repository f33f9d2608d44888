/*
 * Assembles the party's screens and the 3D stage for the walk out of code-built objects. Build
 * creates the menus and popups, stores them in the UI system's slots, and gives the result popup
 * the same catwalk controller that the returned installer binds. CreateOutfitMenu takes the shared
 * customization menu and adds the dress code, points and continue button, with PartWidget as its
 * factory for part widgets. BuildCatwalk lays out camera, scenery, figure, limousine and path
 * markers and stores the references in the controller, which runs the walk. The stage is left
 * inactive once built.
 */
using System;
using System.Numerics;
using Dwellara.Engine.Assets;
using Dwellara.Engine.Injection;
using Dwellara.Engine.Mathematics;
using Dwellara.Engine.Objects;
using Dwellara.Engine.Rendering;
using Dwellara.Engine.UI;
using Dwellara.Game.Parties;
using Dwellara.Screens.Customization;
using Dwellara.UI;
using Dwellara.UI.Frame;
using Dwellara.UI.Framework;
using Dwellara.UI.Look;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Dwellara.Screens.Party;

/// <summary>
/// The party screens in the UI theme (the stylist menu, the outfit screen, the catwalk's popup and the stylist's view of
/// the look), handed to the frame's slots, and the catwalk stage in the world, far from the street.
/// </summary>
public static class PartyScreens
{
    /// <summary>
    /// Also the prefix for the names of the stage's camera, figure and limousine.
    /// </summary>
    public const string CatwalkObjectName = "PartyCatwalk";
    /// <summary>
    /// An offset from the world root, 400 units straight down. The scenery, markers and camera are
    /// children of the stage root and move with it.
    /// </summary>
    public static readonly Vector3 CatwalkPosition = new(0f, -400f, 0f);

    /// <summary>
    /// A square image placed from the parent's centre, with no sprite yet. It ignores raycasts, so
    /// a tap on the icon goes to what lies under it.
    /// </summary>
    public static Image Icon(RectTransform parent, string name, Vector2 position, float size)
    {
        var image = UiFactory.Anchored(parent, name, new Vector2(0.5f, 0.5f), position, new Vector2(size, size)).gameObject.AddComponent<Image>();
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// Builds the screens under the UI root and the catwalk under <paramref name="worldRoot"/>; the installer binds the
    /// catwalk. A scene without the catwalk's services (no <paramref name="worldRoot"/>) shows the result without it.
    /// </summary>
    public static IInstaller Build(DwellaraUISystem uiSystem, Transform uiRoot, GameObject? worldRoot)
    {
        // Both roots are checked before anything is created, so a bad call leaves no half-built
        // screens behind.
        ArgumentNullException.ThrowIfNull(uiSystem);
        ArgumentNullException.ThrowIfNull(uiRoot);
        uiSystem._stylistMenu = StylistMenu.Create(uiRoot);
        uiSystem._partyCustomizationMenu = CreateOutfitMenu(uiRoot);
        var ended = PartyEndedPopup.Create(uiRoot);
        // Null without a world root. The popup then takes its path without a walk and the
        // installer binds nothing.
        var catwalk = worldRoot is null ? null : BuildCatwalk(worldRoot.transform);
        ended._partyAnimationController = catwalk;
        uiSystem._partyEndedPopup = ended;
        uiSystem._currentLookPopup = CurrentLookPopup.Create(uiRoot);
        return new Installer(catwalk);
    }

    /// <summary>
    /// The parts added here depend on what the shared menu provides: the style panel, close button
    /// and cart are optional, but a missing preview throws.
    /// </summary>
    public static PartyCustomizationMenu CreateOutfitMenu(Transform uiRoot)
    {
        var name = PartyCustomizationMenu.ObjectName;
        var menu = CustomizationScreens.CreateMenu<PartyCustomizationMenu>(uiRoot, name, CustomizationScreens.ButtonsPerPage, PartWidget);
        // Makes the style panel's button ask for the look popup with judging against the current
        // party. The flag is false by default.
        if (menu._customizationStyleContent is not null)
            menu._customizationStyleContent._canEvaluateOutfit = true;
        // Gives the shared menu's close button the name this screen has in UiNames.
        if (menu._closeButton is not null)
            menu._closeButton.gameObject.name = UiNames.PartyCustomizationClose;
        var preview = (RectTransform)menu._preview!.transform;
        // The dress code and the points beside the preview's top-right corner, clear of the figure.
        var tab = UiFactory.Anchored(preview, name + ".StyleTab", new Vector2(1f, 1f), new Vector2(135f, -110f), new Vector2(250f, 200f));
        UiFactory.Panel(tab, new Color(UiTheme.Paper.r, UiTheme.Paper.g, UiTheme.Paper.b, 0.92f));
        menu._requiredStyleIcon = Icon(tab, name + ".RequiredStyleIcon", new Vector2(0f, 52f), 64f);
        menu._requiredStyleLabel = UiFactory.Label(UiFactory.Anchored(tab, UiNames.PartyCustomizationRequiredStyle, new Vector2(0.5f, 0.5f),
            new Vector2(0f, -12f), new Vector2(236f, 70f)), "", UiTheme.CaptionSize - 4, UiTheme.Ink);
        menu._currentPointsLabel = UiFactory.Label(UiFactory.Anchored(tab, UiNames.PartyCustomizationPoints, new Vector2(0.5f, 0f),
            new Vector2(0f, 28f), new Vector2(236f, 44f)), "", UiTheme.CaptionSize - 4, UiTheme.Accent);
        // Continue sits beside the cart.
        var cart = menu._shoppingCartContent is { } content ? (RectTransform)content.transform : null;
        // Without a cart no continue button is made, and the menu's field stays as it was.
        if (cart is not null)
        {
            // The cart moves to x -230 and the button goes to x 230 under the same parent, at the
            // cart's own height, so the two form a row.
            cart.anchoredPosition = new Vector2(-230f, cart.anchoredPosition.Y);
            var go = UiFactory.Anchored((RectTransform)cart.parent!, UiNames.PartyCustomizationContinue, new Vector2(0.5f, 0f),
                new Vector2(230f, cart.anchoredPosition.Y), new Vector2(420f, UiTheme.ButtonHeight));
            menu._continueButton = UiFactory.Button<DwellaraButtonBase>(go, "Attend", UiTheme.Positive, UiTheme.OnAccent, UiTheme.HeadingSize);
        }
        return menu;
    }

    /// <summary>
    /// Passed to CreateMenu as the maker of part widgets. It adds a glow and a points tab to the
    /// shared widget and stores both on it, so the widget can switch them.
    /// </summary>
    private static CustomPartWidget PartWidget(RectTransform parent, string name, Vector2 size)
    {
        var widget = CustomizationScreens.Widget<PartyCustomPartWidget>(parent, name, size);
        var rect = (RectTransform)widget.transform;
        // The glow is 10 larger than the widget in both directions, so a rim of it shows round the
        // edge.
        var glow = UiFactory.Anchored(rect, name + "Glow", new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(10f, 10f));
        UiFactory.Panel(glow, new Color(UiTheme.Warning.r, UiTheme.Warning.g, UiTheme.Warning.b, 0.35f)).raycastTarget = false;
        // Siblings are drawn in order, so as the first child the glow lies behind the widget's
        // other content.
        glow.SetAsFirstSibling();
        widget._glow = glow.gameObject;
        var tab = UiFactory.Anchored(rect, name + "StyleTab", new Vector2(0f, 1f), new Vector2(40f, -22f), new Vector2(76f, 40f));
        UiFactory.Panel(tab, UiTheme.Accent).raycastTarget = false;
        widget._stylePointsLabel = UiFactory.Label(UiFactory.Stretch(tab, name + "StylePoints"), "", UiTheme.CaptionSize - 6, UiTheme.OnAccent);
        widget._stylePointsTab = tab.gameObject;
        // Both start hidden, so a widget without data shows neither a glow nor an empty tab.
        glow.gameObject.SetActive(false);
        tab.gameObject.SetActive(false);
        return widget;
    }

    /// <summary>A runway with lights, a limousine and the figure, seen by a camera of its own that draws over the game's while it plays.</summary>
    public static PartyAnimationController BuildCatwalk(Transform parent)
    {
        // The stage's parts are added under this root, so switching the root switches scenery,
        // figure and camera together.
        var root = new GameObject(CatwalkObjectName);
        root.transform.SetParent(parent, worldPositionStays: false);
        root.transform.localPosition = CatwalkPosition;
        var catwalk = root.AddComponent<PartyAnimationController>();
        var cameraObject = new GameObject(CatwalkObjectName + ".Camera");
        cameraObject.transform.SetParent(root.transform, false);
        cameraObject.transform.localPosition = new Vector3(0f, 3.2f, -11f);
        // LookAt takes a world position, so the root and the camera must already be in place. Seen
        // from the camera, the target lies 11 ahead and 2 lower (3.2 down to 1.2).
        cameraObject.transform.LookAt(root.transform.position + new Vector3(0f, 1.2f, 0f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        // A higher depth draws later, over cameras with a lower one. The solid clear colour then
        // covers the picture beneath.
        camera.depth = 10f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.16f, 0.12f, 0.26f);
        catwalk.camera = camera;

        Box(root.transform, "Stage", new Vector3(0f, -0.1f, 2f), new Vector3(30f, 0.2f, 10f), new Color(0.24f, 0.2f, 0.34f));
        Box(root.transform, "Runway", new Vector3(0f, 0.02f, 0f), new Vector3(24f, 0.06f, 2.2f), new Color(0.86f, 0.2f, 0.36f));
        Box(root.transform, "Backdrop", new Vector3(0f, 3f, 4f), new Vector3(30f, 6f, 0.2f), new Color(0.3f, 0.24f, 0.46f));
        // Seven lights at x -9, -6 and so on up to 9. Even numbers are warm and odd ones cool, so
        // both ends are warm.
        for (var i = 0; i < 7; i++)
            Box(root.transform, "Light" + i, new Vector3(-9f + i * 3f, 5.2f, 3.8f), new Vector3(0.6f, 0.6f, 0.2f),
                i % 2 == 0 ? new Color(1f, 0.85f, 0.4f) : new Color(0.5f, 0.9f, 1f));

        var figureRoot = new GameObject(CatwalkObjectName + ".Figure");
        figureRoot.transform.SetParent(root.transform, false);
        // The template fills the object with its components, so the lookups below must come after
        // this call.
        Dwellara.Characters.Views.CharacterTemplates.BuildNPC(figureRoot, null);
        var data = figureRoot.GetComponent<Dwellara.Characters.Views.CharacterViewData>();
        // The figure is made like an NPC of the game. With its select controller disabled it is
        // not handled as something to select.
        if (figureRoot.GetComponent<Dwellara.Game.Selection.SelectController>() is { } select)
            select.enabled = false;
        catwalk.figure = figureRoot.transform;
        // Reuses the animator the template may have added, and adds one if there is none.
        catwalk.figureAnimator = figureRoot.GetComponent<Animator>() ?? figureRoot.AddComponent<Animator>();
        // Null when the template gave no view data, so the controller has to allow for a figure
        // without a view.
        catwalk.figureView = data?.EnsureCustomizationView(null);
        // Half a turn about the vertical axis, as the camera stands on the negative z side.
        figureRoot.transform.localRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
        // Figure, limousine and both sparkle groups start inactive, so the controller must
        // activate what a walk needs.
        figureRoot.SetActive(false);

        var limo = new GameObject(CatwalkObjectName + ".Limousine");
        limo.transform.SetParent(root.transform, false);
        Box(limo.transform, "Body", new Vector3(0f, 0.55f, 0f), new Vector3(6f, 0.8f, 1.8f), new Color(0.1f, 0.1f, 0.12f));
        Box(limo.transform, "Roof", new Vector3(0.3f, 1.2f, 0f), new Vector3(3.6f, 0.5f, 1.6f), new Color(0.14f, 0.14f, 0.18f));
        Box(limo.transform, "Stripe", new Vector3(0f, 0.6f, -0.91f), new Vector3(6f, 0.1f, 0.02f), new Color(1f, 0.85f, 0.4f));
        limo.SetActive(false);
        catwalk._limousine = limo.transform;
        // The limousine's way runs along x at a fixed z of 1.8: from -22, with a stop at -4, on to
        // 24. The stage is 30 wide, so both ends lie beyond it.
        catwalk._limoStartPoint = Point(root.transform, "LimoStart", new Vector3(-22f, 0f, 1.8f));
        catwalk._limoPausePoint = Point(root.transform, "LimoPause", new Vector3(-4f, 0f, 1.8f));
        catwalk._limoEndPoint = Point(root.transform, "LimoEnd", new Vector3(24f, 0f, 1.8f));
        // The figure appears at the x where the limousine stops, a little nearer the camera. From
        // there it has a start on the runway's middle line and an end closer to the camera. Move
        // these together with the pause point.
        catwalk._characterSpawnPoint = Point(root.transform, "Spawn", new Vector3(-4f, 0f, 0.8f));
        catwalk._characterStartPoint = Point(root.transform, "Start", new Vector3(-4f, 0f, 0f));
        catwalk._characterEndPoint = Point(root.transform, "End", new Vector3(0f, 0f, -1.5f));
        catwalk.regularParticles = Sparkles(root.transform, "RegularSparkles", new Color(0.5f, 0.9f, 1f));
        catwalk.perfectParticles = Sparkles(root.transform, "PerfectSparkles", new Color(1f, 0.85f, 0.4f));
        // Last, when the parts are in place. While the root is inactive its camera does not draw,
        // so the game's view stays uncovered.
        root.SetActive(false);
        return catwalk;
    }

    /// <summary>
    /// Eight small boxes at x -7 to 7 in steps of 2, their heights repeating 2, 2.8 and 3.6. One
    /// parent lets the controller show or hide them together.
    /// </summary>
    private static GameObject Sparkles(Transform parent, string name, Color colour)
    {
        var group = new GameObject(name);
        group.transform.SetParent(parent, false);
        for (var i = 0; i < 8; i++)
            Box(group.transform, name + i, new Vector3(-7f + i * 2f, 2f + (i % 3) * 0.8f, 2.5f), new Vector3(0.18f, 0.18f, 0.18f), colour);
        group.SetActive(false);
        return group;
    }

    /// <summary>
    /// The size goes into the mesh and the scale stays untouched. Each box gets its own mesh and
    /// material, so recolouring one leaves the others as they are.
    /// </summary>
    private static void Box(Transform parent, string name, Vector3 position, Vector3 size, Color colour)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var mesh = Mesh.Box(size, name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(ProceduralTemplates.ShaderName)) { name = name, color = colour };
    }

    /// <summary>
    /// An empty object that marks a place. As a child of the stage it keeps its place relative to
    /// the scenery.
    /// </summary>
    private static Transform Point(Transform parent, string name, Vector3 position)
    {
        var point = new GameObject(name);
        point.transform.SetParent(parent, false);
        point.transform.localPosition = position;
        return point.transform;
    }

    private sealed class Installer : IInstaller
    {
        private readonly PartyAnimationController? _catwalk;

        public Installer(PartyAnimationController? catwalk) => _catwalk = catwalk;

        /// <summary>
        /// Binds the instance that stands in the scene, so code that asks for the controller gets
        /// the one the popup plays.
        /// </summary>
        public void InstallBindings(IBinder binder)
        {
            if (_catwalk is not null)
                binder.Instance(_catwalk);
        }
    }
}
