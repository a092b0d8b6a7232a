using System.Numerics;
using NivraSdk.UI;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// Expands a map layout into scene objects: floor, walls, the player, the camera rig, the
/// customer points, the waiting overlay and the map controller with its lists.
/// </summary>
public static class MapSceneBuilder
{
    public static GamePlayController Build(MapLayout layout)
    {
        var world = new SceneObject("World");
        BuildFloor(layout.floor, world.Transform);
        foreach (var wall in layout.walls) BuildBox(wall, world.Transform);
        foreach (var deco in layout.decorations) BuildBox(deco, world.Transform);

        var player = BuildPlayer(layout.player);
        var rig = BuildCamera(layout.camera, player.Transform);

        var controllerObject = new SceneObject("GamePlayController");
        var controller = controllerObject.AddComponent<GamePlayController>();
        new SceneObject("ItemController").AddComponent<ItemController>();
        new SceneObject("UIRoot").AddComponent<NivraLayerController>();

        controller._mapConfig = layout.ToConfig();
        controller._itemConfig = Content.Items;
        controller.playerMine = player.GetComponent<PlayerMineController>();
        controller.cameraFollow = rig;
        controller.transItemMove = new SceneObject("TransItemMove").Transform;

        var points = new SceneObject("CustomerPoints");
        for (int i = 0; i < layout.customerPoints.Count; i++)
        {
            var p = new SceneObject("Point" + i, points.Transform);
            p.Transform.Position = Content.Vec(layout.customerPoints[i]);
            controller.transCustomers.Add(p.Transform);
        }
        var way = new SceneObject("CollectorWayPoints");
        for (int i = 0; i < layout.collectorWayPoints.Count; i++)
        {
            var p = new SceneObject("WayPoint" + i, way.Transform);
            p.Transform.Position = Content.Vec(layout.collectorWayPoints[i]);
            controller.transCollectorWayPoints.Add(p.Transform);
        }

        controller.canvasWaiting = BuildWaitingOverlay();
        return controller;
    }

    private static void BuildFloor(FloorLayout floor, Transform parent)
    {
        var go = new SceneObject("Floor", parent);
        var size = floor.size ?? new[] { 20f, 30f };
        go.Transform.Position = Content.Vec(floor.center, -0.05f);
        var view = go.AddComponent<ModelView>();
        view.Look = floor.look ?? "floor";
        view.Size = new Vector3(size[0], 0.1f, size[1]);
        view.Tint = Content.ParseColor(floor.color, new Color(0.92f, 0.85f, 0.72f));
        view.CastShadow = false;
    }

    private static void BuildBox(BoxLayout box, Transform parent)
    {
        var go = new SceneObject(box.name ?? box.look ?? "Box", parent);
        var size = box.size is { Length: 3 } s ? new Vector3(s[0], s[1], s[2]) : Vector3.One;
        go.Transform.Position = Content.Vec(box.pos) + new Vector3(0f, size.Y / 2f, 0f);
        go.Transform.LocalEulerAngles = new Vector3(0f, box.rot, 0f);
        var view = go.AddComponent<ModelView>();
        view.Look = box.look ?? "wall";
        view.Size = size;
        view.Tint = Content.ParseColor(box.color, new Color(0.8f, 0.55f, 0.35f));
    }

    private static SceneObject BuildPlayer(SpotLayout spot)
    {
        var go = new SceneObject("Player") { Tag = GameConfig.TAG_PLAYER };
        go.Transform.Position = Content.Vec(spot.pos);
        go.Transform.LocalEulerAngles = new Vector3(0f, spot.rot, 0f);
        go.AddComponent<PlayerMineController>();
        var view = go.AddComponent<ModelView>();
        view.Look = "player";
        view.Size = new Vector3(0.8f, 1.8f, 0.8f);
        view.Tint = new Color(0.2f, 0.5f, 0.95f);
        return go;
    }

    private static CameraFollow BuildCamera(CameraLayout cam, Transform target)
    {
        var rig = new SceneObject("CameraRig");
        var follow = rig.AddComponent<CameraFollow>();
        follow.target = target;
        follow.offset = Content.Vec(cam.offset);
        rig.Transform.Position = target.Position + follow.offset;
        var camera = new SceneObject("Main Camera", rig.Transform);
        camera.Transform.LocalEulerAngles = new Vector3(cam.pitch, cam.yaw, 0f);
        var view = camera.AddComponent<CameraView>();
        view.Orthographic = true;
        view.OrthographicSize = cam.orthoSize;
        view.Background = new Color(0.49f, 0.74f, 0.55f);
        return follow;
    }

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
