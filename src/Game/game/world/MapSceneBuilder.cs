/*
 * Turns a MapLayout into scene objects and returns the GamePlayController that holds the links
 * between them. Build runs the steps in order: ground and boxes first, then player, joystick and
 * camera, then the controller, which the later steps receive and fill. Small helpers create one
 * thing each and return whatever the caller has to wire up. Navigation is left to MapWalkableArea,
 * whose Start runs after Build has added the solids. Missing sizes, looks and colours fall back to
 * defaults here, while the layout's consistency is the concern of MapValidator.
 */
using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Expands a map layout into scene objects: floor and its walkable area, walls and solid
/// furniture, the locations with their carpets and trigger areas, the player with its stack,
/// the joystick, the camera rig, the staff, the customer points, the waiting overlay and the
/// map controller with its lists.
/// </summary>
public static partial class MapSceneBuilder
{
    /// <summary>
    /// Needs a current Runtime and non-null walls, decorations and point lists, since they are
    /// iterated directly. The player has to exist before the camera rig, which takes its transform
    /// as target, and before the controller, which takes its PlayerMineController.
    /// </summary>
    public static GamePlayController Build(MapLayout layout)
    {
        StartupMarks.Mark("map build begins");
        var runtime = Runtime.Current;
        GamePlayController.BuildBegan.Set(runtime, DateTime.UtcNow);
        ItemTemplates.EnsureRegistered(runtime.Templates);
        // The search covers inactive objects too, so no second controller is made beside one that
        // exists but is switched off.
        if (!AssetStaticController.HasInstance && runtime.FindAnyIncludingInactive<AssetStaticController>() == null)
            new SceneObject("AssetStaticController").AddComponent<AssetStaticController>();

        var world = new SceneObject("World");
        BuildFloor(layout.floor, world);
        foreach (var wall in layout.walls) BuildBox(wall, world.Transform);
        foreach (var deco in layout.decorations) BuildBox(deco, world.Transform);

        var player = BuildPlayer(layout.player);
        var joystick = BuildJoystick();
        // The same joystick instance goes to the player here and to the JoystickController inside
        // BuildJoystick, so both work on one input state.
        player.GetComponent<PlayerMineController>()._joystick = joystick;
        var rig = BuildCamera(layout.camera, player.Transform);

        var controllerObject = new SceneObject("GamePlayController");
        var controller = controllerObject.AddComponent<GamePlayController>();
        controllerObject.AddComponent<EdgeHints>();
        new SceneObject("ItemController").AddComponent<ItemController>();
        BuildLayerManager();

        // The configuration holds one entry per locked location; MapValidator compares the two
        // counts.
        controller._mapConfig = layout.ToConfig();
        controller._itemConfig = Content.Items;
        controller.playerMine = player.GetComponent<PlayerMineController>();
        controller.cameraFollow = rig;
        controller.transItemMove = new SceneObject("TransItemMove").Transform;
        BuildLocations(layout, controller);
        BuildStaff(layout, controller);
        BuildUpgradeFx(controller);
        BuildTutorial(layout, controller);

        // Points are appended in layout order to the controller's own lists, so a point's index in
        // the layout is its index there, given that the list starts empty. The customer points are
        // in place before BuildCustomers receives the controller.
        BuildPoints("CustomerPoints", "Point", layout.customerPoints, controller.transCustomers);
        BuildCustomers(layout, controller);
        BuildPoints("CollectorWayPoints", "WayPoint", layout.collectorWayPoints, controller.transCollectorWayPoints);

        controller.canvasWaiting = BuildWaitingOverlay();
        StartupMarks.Mark("map built");
        return controller;
    }

    /// <summary>One empty object per point under a parent of that name, their transforms added to <paramref name="into"/>.</summary>
    private static void BuildPoints(string parentName, string pointName, List<float[]> points, List<Transform> into)
    {
        var parent = new SceneObject(parentName);
        for (int i = 0; i < points.Count; i++)
        {
            var p = new SceneObject(pointName + i, parent.Transform);
            p.Transform.Position = Content.Vec(points[i]);
            into.Add(p.Transform);
        }
    }

    /// <summary>The floor rectangle of a layout on the ground plane.</summary>
    public static RectXZ FloorRect(FloorLayout floor)
    {
        // Without size or centre the floor is 20 by 30 around the origin, so X runs from -10 to 10
        // and Z from -15 to 15. MapValidator.Walk uses this same rectangle, which keeps its grid
        // on the ground the game builds.
        var size = floor.size ?? new[] { 20f, 30f };
        var c = floor.center ?? new[] { 0f, 0f };
        return RectXZ.FromCenter(c[0], c[1], size[0], size[1]);
    }

    /// <summary>
    /// Draws the floor as a slab 0.1 thick, sunk by 0.05 so that its top lies at height 0 where
    /// everything stands. The size default repeats the one in FloorRect; change both together or
    /// the drawn floor and the walkable rectangle drift apart.
    /// </summary>
    private static void BuildFloor(FloorLayout floor, SceneObject world)
    {
        var go = new SceneObject("Floor", world.Transform);
        var size = floor.size ?? new[] { 20f, 30f };
        go.Transform.Position = Content.Vec(floor.center, -0.05f);
        var view = go.AddComponent<ModelView>();
        view.Look = floor.look ?? "floor";
        view.Size = new Vector3(size[0], 0.1f, size[1]);
        view.Tint = Content.ParseColor(floor.color, new Color(0.92f, 0.85f, 0.72f));
        view.CastShadow = false;

        var rect = FloorRect(floor);
        world.Runtime.Physics.FloorBounds = rect;
        // Only the rectangle is stored now. Walls and furniture do not exist yet at this point, so
        // building the navigation here would leave them out of it.
        world.AddComponent<MapWalkableArea>().floor = rect;
    }

    /// <summary>A box of the layout: drawn, and solid (blocks the player, carved from the walkable area) unless marked otherwise.</summary>
    private static SceneObject BuildBox(BoxLayout box, Transform parent, Vector3? origin = null)
    {
        var go = new SceneObject(box.name ?? box.look ?? "Box", parent);
        // A size that is missing or does not have three numbers becomes a 1 by 1 by 1 box;
        // MapValidator.Solid applies the same fallback to width and depth.
        var size = box.size is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : Vector3.One;
        // The layout gives the point a box stands on, so its object is raised by half the height:
        // a box of height 2 at ground level gets its centre at 1.
        var at = Content.Vec(box.pos) + new Vector3(0f, size.Y / 2f, 0f);
        // With an origin the layout position counts from the parent, without one it is a world
        // position. The rotation below is local in both cases.
        if (origin is Vector3 o) go.Transform.LocalPosition = at; else go.Transform.Position = at;
        go.Transform.LocalEulerAngles = new Vector3(0f, box.rot, 0f);
        var view = go.AddComponent<ModelView>();
        view.Look = box.look ?? "wall";
        view.Size = size;
        view.Tint = Content.ParseColor(box.color, new Color(0.8f, 0.55f, 0.35f));
        if (box.solid)
        {
            var solid = go.AddComponent<BoxCollider>();
            solid.IsTrigger = false;
            solid.Size = size;
        }
        return go;
    }

    private static Joystick BuildJoystick()
    {
        var go = new SceneObject("Joystick");
        var joystick = go.AddComponent<Joystick>();
        joystick.Radius = 110f;
        go.AddComponent<JoystickController>()._joystick = joystick;
        return joystick;
    }

    /// <summary>
    /// Splits the camera in two: the rig carries the position and follows the target, while the
    /// child holds the pitch and yaw, so moving the rig never has to deal with the tilt. The rig
    /// starts at target plus offset, already in its following position.
    /// </summary>
    private static CameraFollow BuildCamera(CameraLayout cam, Transform target)
    {
        var rig = new SceneObject("CameraRig");
        var follow = rig.AddComponent<CameraFollow>();
        follow.transTarget = target;
        follow.distance = Content.Vec(cam.offset);
        follow.normalSize = cam.orthoSize;
        rig.Transform.Position = target.Position + follow.distance;
        var camera = new SceneObject("Main Camera", rig.Transform);
        camera.Transform.LocalEulerAngles = new Vector3(cam.pitch, cam.yaw, 0f);
        var view = camera.AddComponent<CameraView>();
        view.Orthographic = true;
        view.OrthographicSize = cam.orthoSize;
        view.Background = new Color(0.49f, 0.74f, 0.55f);
        follow.cam = view;
        return follow;
    }

    /// <summary>Layer sort orders: the mask sits just under the middle position's first layer.</summary>
    public const int MiniMaskOrder = 299, LoadingOrder = 1500;

    /// <summary>
    /// The layer manager with its root rectangle (the screen, in canvas units), the dimming mask
    /// of the middle position and the loading indicator; mask and indicator start hidden.
    /// </summary>
    private static NivraLayerController BuildLayerManager()
    {
        var root = Ui.Canvas("UIRoot", 0);
        var rect = root.GetComponent<RectTransform>();
        var manager = root.AddComponent<NivraLayerController>();
        manager.rectMain = rect;
        // The manager's scaler list has to receive every canvas built here: the root now, the mask
        // and the loading canvas at the end.
        manager.uiCanvasScalers.Add(root.GetComponent<CanvasScaler>());

        var mask = Ui.Canvas("MiniMask", MiniMaskOrder, root.Transform);
        // The dim image lets presses through to what lies below, unlike the one of the loading
        // canvas.
        Ui.FullImage("Dim", mask.Transform, new Color(0f, 0f, 0f, 0.45f)).RaycastTarget = false;
        mask.SetActive(false);
        manager.layerMiniMask = mask;

        var loading = Ui.Canvas("Loading", LoadingOrder, root.Transform);
        loading.AddComponent<UIInputReceiver>();
        Ui.FullImage("Dim", loading.Transform, UiControls.Dim); // takes every press while shown
        var card = Ui.Image("Card", loading.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 170f), UiControls.Paper);
        card.CornerRadius = 40f;
        var text = Ui.Text("Text", card.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 90f), LoadingDots.Texts[0], 48f, UiControls.Ink);
        text.Bold = true;
        loading.AddComponent<LoadingDots>().txtLoading = text;
        manager.layerLoading = loading.AddComponent<NivraLoading>();
        loading.SetActive(false);
        manager.uiCanvasScalers.Add(mask.GetComponent<CanvasScaler>());
        manager.uiCanvasScalers.Add(loading.GetComponent<CanvasScaler>());
        return manager;
    }

    /// <summary>
    /// Sort order 900 puts the overlay above the dimming mask (299) and below the loading indicator
    /// (1500). The bar starts full, and the overlay is left visible.
    /// </summary>
    private static CanvasWating BuildWaitingOverlay()
    {
        var canvas = Ui.Canvas("CanvasWaiting", 900);
        Ui.FullImage("Dim", canvas.Transform, new Color(0.98f, 0.72f, 0.33f));
        var bar = Ui.ProgressBar("Progress", canvas.Transform, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(520f, 44f),
            new Color(0.45f, 0.2f, 0.05f, 0.85f), new Color(1f, 0.93f, 0.35f));
        bar.FillAmount = 1f;
        var waiting = canvas.AddComponent<CanvasWating>();
        waiting.imgProgress = bar;
        return waiting;
    }
}

/// <summary>Builds the map's walkable area once every solid of the scene has joined the physics world.</summary>
public sealed class MapWalkableArea : Component
{
    /// <summary>
    /// Floor rectangle, set by BuildFloor before Start reads it. Cell size and agent radius equal
    /// MapValidator.CellSize and MapValidator.AgentRadius; if they differ, the validator judges
    /// reachability on another grid than the one walked in the game.
    /// </summary>
    public RectXZ floor;
    public float cellSize = 0.25f;
    public float agentRadius = 0.4f;

    protected override void Start()
    {
        Runtime.Physics.FloorBounds = floor;
        Runtime.Navigation.Build(floor, cellSize, agentRadius);
    }
}
