/*
 * Turns a layout's locations and the player's spot into scene objects. BuildLocations walks the
 * layout twice and fills the controller's parallel lists. BuildLocation makes one object, lets
 * AddLocation pick its component, adds carpet, trigger and shown items, then hands it to
 * DressLocation for the parts of its kind. BuildSite and DressSite do the same for build sites,
 * while BuildMineSpot makes the player's own location. BuildLocations reads controller.playerMine
 * as it runs, so the player has to be assigned to the controller before it is called.
 */
#nullable enable
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

public static partial class MapSceneBuilder
{
    /// <summary>
    /// Number of slot transforms under the player's stack; indexTopMax is derived from it, so 10
    /// slots give a top index of 9.
    /// </summary>
    public const int PlayerSlots = 10;
    /// <summary>
    /// Starting carrying capacity. It must not exceed PlayerSlots, and the gap (5 of 10) is the
    /// room a higher capacity can grow into.
    /// </summary>
    public const int PlayerStartCapacity = 5;
    /// <summary>
    /// Trigger boxes are centred at half this height, so they stand on the floor and reach from y =
    /// 0 to y = 2.
    /// </summary>
    public const float TriggerHeight = 2f;

    /// <summary>
    /// Locations of the layout. Those with a build site come first, in file order, so that
    /// build site i, location i and configuration entry i match; the ones unlocked from the
    /// start follow.
    /// </summary>
    private static void BuildLocations(MapLayout layout, GamePlayController controller)
    {
        var root = new SceneObject("Locations");
        var builds = new SceneObject("Builds");
        foreach (var l in layout.locations)
        {
            // Skipping open locations here keeps both lists growing in step: every entry this loop
            // adds to _locations gets one in _builds at the same index.
            if (l.unlocked) continue;
            if (l.mine)
            {
                controller._locations.Add(BuildMineSpot(l, root.Transform, controller.playerMine));
                var site = BuildSite(l, builds.Transform);
                // This site exists to hold its index in _builds. Switching it off here overrides
                // whatever buildActive asked for in BuildSite.
                site.isPrepaid = true;
                site.SceneObject.SetActive(false);
                controller._builds.Add(site);
                continue;
            }
            var location = BuildLocation(l, root.Transform);
            // The location waits switched off; whether its site is visible at the start is decided
            // separately by buildActive.
            location.SceneObject.SetActive(false);
            controller._locations.Add(location);
            controller._builds.Add(BuildSite(l, builds.Transform));
        }
        // Appended after the first loop, so these indices lie beyond the end of _builds. The
        // result is the same order as MapLayout.LocationOrder, which upgrade indices rely on.
        foreach (var l in layout.locations)
            if (l.unlocked) controller._locations.Add(BuildLocation(l, root.Transform));
    }

    /// <summary>One location: kind, place, facing, trigger area (tag "Location"), carpet and furniture.</summary>
    public static LocationBase BuildLocation(LocationLayout l, Transform parent)
    {
        var go = new SceneObject(l.name ?? l.type.ToString(), parent) { Tag = GameConfig.TAG_LOCATION };
        go.Transform.Position = Content.Vec(l.pos);
        go.Transform.LocalEulerAngles = new Vector3(0f, l.rot, 0f);
        // A missing size or one with fewer than two numbers becomes 2 × 2; numbers after the
        // second are ignored. Carpet and trigger share this footprint.
        var size = l.size is { Length: >= 2 } s ? new Vector2(s[0], s[1]) : new Vector2(2f, 2f);

        var carpet = new SceneObject("Carpet", go.Transform);
        carpet.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        var carpetView = carpet.AddComponent<ModelView>();
        carpetView.Look = "carpet";
        carpetView.Size = new Vector3(size.X, 0.04f, size.Y);
        carpetView.Tint = Content.ParseColor(l.carpetColor, new Color(1f, 0.95f, 0.84f));
        carpetView.CastShadow = false;

        // Height at which things rest on the furniture: 0 without a model, the middle number of a
        // three-number size (0.8 for [1, 0.8, 1]), and 1 for a size of another length.
        float top = 0f;
        if (l.model != null)
        {
            var model = BuildBox(l.model, go.Transform, Vector3.Zero);
            top = l.model.size is { Length: 3 } m ? m[1] : 1f;
        }

        // The moneyPickup flag wins over the type when the component is chosen, yet _locationType
        // still records the type from the layout.
        var location = IsMoneyPickup(l) ? go.AddComponent<LocationMoney>() : AddLocation(go, l.type);
        location._locationType = l.type;
        location.goCarpet = carpet;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, TriggerHeight, size.Y);
        box.Center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
        location.box = box;

        switch (location)
        {
            case LocationMaterial material:
                material.itemType = l.item;
                var start = new SceneObject("PosStart", go.Transform);
                start.Transform.LocalPosition = new Vector3(0f, top, 0f);
                material.posStart = start.Transform;
                // a few of its items on show, so the spot reads as what it gives
                for (int i = 0; i < 3; i++)
                {
                    var shown = new SceneObject("Shown" + i, go.Transform);
                    // Spreads the three items in a shallow zigzag: x is -0.35, 0 and 0.35, z is
                    // -0.1, 0.1 and -0.1, and the yaw below runs -30, 0 and 30 degrees.
                    shown.Transform.LocalPosition = new Vector3((i - 1) * 0.35f, top, (i % 2) * 0.2f - 0.1f);
                    shown.Transform.LocalEulerAngles = new Vector3(0f, 30f * (i - 1), 0f);
                    ItemTemplates.AddView(shown, l.item);
                }
                break;
            case LocationTrash trash:
                // Items land 0.3 below the rim, but at least 0.2 above the floor: a bin 1 high
                // gives 0.7, a can without a model gives 0.2. This replaces the component's
                // default drop point.
                trash.position = new Vector3(0f, MathF.Max(0.2f, top - 0.3f), 0f);
                break;
        }
        DressLocation(location, l, size, top);
        return location;
    }

    /// <summary>The player's own spot: no carpet or trigger, open from the start; it passes upgrades on to the player.</summary>
    private static LocationPlayer BuildMineSpot(LocationLayout l, Transform parent, PlayerMineController player)
    {
        var go = new SceneObject(l.name ?? "Player_Mine", parent);
        go.Transform.Position = Content.Vec(l.pos);
        var spot = go.AddComponent<LocationPlayer>();
        spot._locationType = LocationType.PLAYER;
        spot.playerAI = player;
        // The icon is set here because this spot does not pass through DressLocation, where other
        // locations get theirs.
        spot.sprIcon = Str(l, "icon") ?? "icon_PLAYER";
        return spot;
    }

    /// <summary>
    /// A type without an arm of its own becomes a plain LocationBase, so a new kind needs an arm
    /// here and, if it has parts to build, a case in DressLocation.
    /// </summary>
    private static LocationBase AddLocation(SceneObject go, LocationType type) => type switch
    {
        LocationType.MATERIAL => go.AddComponent<LocationMaterial>(),
        LocationType.TRASH => go.AddComponent<LocationTrash>(),
        LocationType.PLAYER => go.AddComponent<LocationPlayer>(),
        LocationType.MACHINE => go.AddComponent<LocationMachine>(),
        LocationType.TABLE => go.AddComponent<LocationTable>(),
        LocationType.TABLEVIP => go.AddComponent<LocationTableVip>(),
        LocationType.DECOR => go.AddComponent<LocationDecor>(),
        LocationType.ATM => go.AddComponent<LocationATM>(),
        LocationType.LINEUP => go.AddComponent<LocationLineUp>(),
        LocationType.MAP => go.AddComponent<LocationMap>(),
        LocationType.NEXTMAP => go.AddComponent<LocationNextMap>(),
        _ => go.AddComponent<LocationBase>(),
    };

    private static LocationBuild BuildSite(LocationLayout l, Transform parent)
    {
        var go = new SceneObject("Build_" + (l.name ?? l.type.ToString()), parent) { Tag = GameConfig.TAG_LOCATION };
        go.Transform.Position = Content.Vec(l.buildPos ?? l.pos);
        var build = go.AddComponent<LocationBuild>();
        build._locationType = LocationType.BUILD;
        var box = go.AddComponent<BoxCollider>();
        // The site's trigger has a fixed 2 × 2 footprint, whatever size the location itself has.
        box.Size = new Vector3(2f, TriggerHeight, 2f);
        box.Center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
        build.box = box;
        DressSite(build, l);
        // Applied once the site is fully dressed; BuildLocations may still switch it off
        // afterwards for the player's own spot.
        go.SetActive(l.buildActive);
        return build;
    }

    /// <summary>The player: motion controller, animator, a one-column stack in front, the MAX marker, a blob shadow and the booster effect.</summary>
    private static SceneObject BuildPlayer(SpotLayout spot)
    {
        var go = new SceneObject("Player") { Tag = GameConfig.TAG_PLAYER };
        go.Transform.Position = Content.Vec(spot.pos);
        go.Transform.LocalEulerAngles = new Vector3(0f, spot.rot, 0f);
        var motion = go.AddComponent<CharacterMotion>();
        motion.Radius = 0.4f;
        motion.Height = 1.8f;
        var animator = go.AddComponent<Animator>();
        var view = go.AddComponent<ModelView>();
        view.Look = "player";
        view.Size = new Vector3(0.8f, 1.8f, 0.8f);
        view.Tint = new Color(0.2f, 0.5f, 0.95f);

        var player = go.AddComponent<PlayerMineController>();
        player.charactor = motion;
        player.animator = animator;
        player.speedBase = GameConfig.PLAYER_SPEED_BASE;
        player.speed = GameConfig.PLAYER_SPEED_BASE;
        player.curentMax = PlayerStartCapacity;
        // Last valid index into player.positions, so it has to follow the number of slots created
        // below.
        player.indexTopMax = PlayerSlots - 1;

        var stack = new SceneObject("Stack", go.Transform);
        stack.Transform.LocalPosition = new Vector3(0f, 0.95f, 0.6f);
        // Slots are added in index order and get no offset of their own here; they hang on the
        // stack holder, which sits 0.6 ahead of the player at height 0.95.
        for (int i = 0; i < PlayerSlots; i++)
            player.positions.Add(new SceneObject("Slot" + i, stack.Transform).Transform);

        var max = new SceneObject("Max", stack.Transform);
        var maxView = max.AddComponent<ModelView>();
        maxView.Look = "label:MAX";
        maxView.Tint = new Color(0.9f, 0.15f, 0.12f);
        maxView.CastShadow = false;
        // Hidden until needed; being a child of the stack, the marker moves with it.
        max.SetActive(false);
        player.goMax = max;

        var shadow = new SceneObject("Shadow", go.Transform);
        // Raised by 0.01 so the flat shadow does not coincide with the floor surface.
        shadow.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        var shadowView = shadow.AddComponent<ModelView>();
        shadowView.Look = "shadow_round";
        shadowView.Size = new Vector3(1f, 0.01f, 1f);
        shadowView.Tint = new Color(0f, 0f, 0f, 0.3f);
        shadowView.CastShadow = false;
        player.goShadow = shadow;

        var fx = new SceneObject("FxBuff", go.Transform);
        var fxView = fx.AddComponent<ModelView>();
        fxView.Look = "fx_ring_round";
        fxView.Size = new Vector3(1.4f, 0.03f, 1.4f);
        fxView.Tint = new Color(1f, 0.85f, 0.2f, 0.7f);
        fxView.CastShadow = false;
        fx.SetActive(false);
        player.goFxBuff = fx;
        return go;
    }
}
