using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>
/// The character the user steers: joystick movement relative to the camera's heading, an
/// exchange tick with every location it stands in (take from material spots and machines,
/// hand wanted products to machines and tables, drop into the trash after a short delay), and
/// the "MAX" marker over a full stack.
/// </summary>
public class PlayerMineController : PlayerBaseController
{
    public const float TrashDelay = 0.5f;
    public const float MaxMarkerRise = 0.5f;

    public Joystick _joystick;
    public CharacterMotion charactor;
    public SceneObject goMax;
    public int indexTopMax;
    public float speedRotate = 720f;
    public float timeRequest = 0.2f;
    public float timeDelayUpdate = TrashDelay;

    /// <summary>The camera whose heading turns the stick; found on first use when not set.</summary>
    public Transform tranCamera;

    private readonly List<ItemType> needBuffer = new(4);

    protected override void Awake()
    {
        _humanType = HumanType.PLAYER;
        charactor ??= GetComponent<CharacterMotion>();
        animator ??= GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        timeDelayUpdate = TrashDelay;
        PlayAnimIdle();
    }

    protected override void FixedUpdate() => Move();

    protected override void Update() => UpdateStateNormal();

    protected override void OnTriggerExit(Collider other)
    {
        var location = LocationOf(other);
        base.OnTriggerExit(other);
        // stepping off the trash can and on again starts the delay over
        if (location != null && location._locationType == LocationType.TRASH) timeDelayUpdate = TrashDelay;
    }

    // ---- stack overrides ----

    public override void PushItem(ItemBase item, Action callback)
    {
        base.PushItem(item, callback);
        RePlayAnim();
        if (IsFullStack()) ShowMax();
    }

    public override ItemBase PopItem(ItemType iType)
    {
        var item = base.PopItem(iType);
        if (item != null)
        {
            HideMax();
            RePlayAnim();
        }
        return item;
    }

    public override void AddStack(int stackAdd)
    {
        if (stackAdd > 0)
        {
            if (curentMax < positions.Count) HideMax();
            base.AddStack(stackAdd);
            return;
        }
        base.AddStack(stackAdd);
        if (stackAdd < 0 && IsFullStack()) ShowMax();
    }

    /// <summary>True when any carried item is of one of the kinds.</summary>
    public bool IsHaveItem(List<ItemType> itemTypes)
    {
        if (items == null || itemTypes == null) return false;
        for (int i = 0; i < items.Count; i++)
            if (items[i] != null && itemTypes.Contains(items[i]._itemType)) return true;
        return false;
    }

    /// <summary>Shows the marker 0.5 above the first free slot, or above slot <see cref="indexTopMax"/> when that is lower.</summary>
    public void ShowMax()
    {
        if (goMax == null || positions.Count == 0) return;
        int k = GetIndexEmpty();
        int anchor = k == -1 || k > indexTopMax ? indexTopMax : k;
        anchor = Math.Clamp(anchor, 0, positions.Count - 1);
        goMax.Transform.LocalPosition = positions[anchor].LocalPosition + new Vector3(0f, MaxMarkerRise, 0f);
        goMax.SetActive(true);
    }

    public void HideMax() => goMax?.SetActive(false);

    /// <summary>The carrying and empty-handed variants follow the stack.</summary>
    public void RePlayAnim()
    {
        if (curAnim == null) return;
        if (curAnim.StartsWith(animIdle, StringComparison.Ordinal)) PlayAnimIdle();
        else if (curAnim.StartsWith(animMove, StringComparison.Ordinal)) PlayAnimMove();
    }

    // ---- movement ----

    public void Move()
    {
        float v = 0f, h = 0f;
        if (_joystick != null)
        {
            var d = _joystick.Direction;
            h = d.X;
            v = d.Y;
        }
        if (v != 0f || h != 0f)
        {
            if (curAnim == null || !curAnim.StartsWith(animMove, StringComparison.Ordinal)) PlayAnimMove();
            UpdateMove(v, h);
        }
        else if (curAnim == null || !curAnim.StartsWith(animIdle, StringComparison.Ordinal)) PlayAnimIdle();
    }

    /// <summary>Moves along (h, 0, v) turned by the camera's yaw, at speed × stick deflection, and faces that way.</summary>
    public void UpdateMove(float vertical, float horizontal)
    {
        var d = Vector3.Transform(new Vector3(horizontal, 0f, vertical), MathUtil.FromEuler(0f, CameraYaw(), 0f));
        var delta = d * speed * Time.FixedDeltaTime;
        if (charactor != null && charactor.IsActiveAndEnabled) charactor.Move(delta);
        else Transform.Position += delta;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(d);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    private float CameraYaw()
    {
        if (tranCamera == null || tranCamera.SceneObject.IsDestroyed)
            tranCamera = CameraFollow.MainCamera;
        return tranCamera != null ? tranCamera.EulerAngles.Y : 0f;
    }

    // ---- exchange with locations ----

    public void UpdateStateNormal()
    {
        if (locations.Count == 0) return;
        timeCount -= Time.DeltaTime;
        if (timeCount > 0f) return;
        timeCount = timeRequest;
        UpdateLocationAction();
    }

    /// <summary>Serves the locations in the order they were entered.</summary>
    public void UpdateLocationAction()
    {
        bool visitedTrash = false;
        for (int i = 0; i < locations.Count; i++)
        {
            var location = locations[i];
            if (location == null) continue;
            switch (location._locationType)
            {
                case LocationType.MATERIAL: UpdateLocationMaterial(location); break;
                case LocationType.MACHINE: UpdateLocationMachine(location); break;
                case LocationType.TABLE:
                case LocationType.TABLEVIP: UpdateLocationTable(location); break;
                case LocationType.TRASH: visitedTrash = true; UpdateLocationTrash(location); break;
            }
        }
        if (!visitedTrash) timeDelayUpdate = TrashDelay;
    }

    public void UpdateLocationMaterial(LocationBase location) => PopItemFromMachine(location);

    public void UpdateLocationMachine(LocationBase location)
    {
        var machine = location as LocationMachine;
        if (machine == null || machine.posMaterialCenter == null || machine.posProductCenter == null)
        {
            PushItemIntoMachine(location);
            PopItemFromMachine(location);
            return;
        }
        var p = Transform.Position;
        if (Vector3.Distance(p, machine.posMaterialCenter.Position) < Vector3.Distance(p, machine.posProductCenter.Position))
        {
            machine.goPlayer = null;
            PushItemIntoMachine(location);
        }
        else
        {
            machine.goPlayer = SceneObject;
            PopItemFromMachine(location);
        }
    }

    public void PushItemIntoMachine(LocationBase location) => HandOver(location, TutorialStep.FeedMachine);

    public void UpdateLocationTable(LocationBase location) => HandOver(location, TutorialStep.Deliver);

    /// <summary>One carried item of each wanted kind goes to the location.</summary>
    private void HandOver(LocationBase location, int tutorialStep)
    {
        var need = location.GetNeedItems();
        if (need == null || need.Count == 0) return;
        needBuffer.Clear();
        needBuffer.AddRange(need); // the location may change its own list as it takes items
        for (int i = 0; i < needBuffer.Count; i++)
        {
            var item = PopItem(needBuffer[i]);
            if (item == null) continue;
            Feedback(SoundCode.SFX_DROPITEM);
            location.PushItem(item);
            var tut = TutorialController.instance;
            if (tut != null && tut.currentTutorial == tutorialStep) tut.NextTutorial();
        }
    }

    public void PopItemFromMachine(LocationBase location)
    {
        if (IsFullStack()) return;
        var item = location.PopItem();
        if (item == null) return;
        Feedback(SoundCode.SFX_PICKITEM);
        PushItem(item, null);
        var tut = TutorialController.instance;
        if (tut == null) return;
        if (tut.currentTutorial == TutorialStep.TakeProduct) tut.NextTutorial();
        else if (tut.currentTutorial == TutorialStep.TakeMaterial && tut.CheckTut3(location.SceneObject)) tut.NextTutorial();
    }

    public void UpdateLocationTrash(LocationBase location)
    {
        timeDelayUpdate -= timeRequest;
        if (timeDelayUpdate > 0f) return;
        var tut = TutorialController.instance;
        // while the first material goes into the machine the trash takes nothing, unless the
        // stack is full: then nothing else could be taken and the player would be stuck
        if (tut != null && tut.currentTutorial is TutorialStep.TakeMaterial or TutorialStep.FeedMachine && !IsFullStack()) return;
        var item = PopItem();
        RePlayAnim();
        if (item == null) return;
        HideMax();
        Feedback(SoundCode.SFX_DROPITEM);
        location.PushItem(item);
    }

    /// <summary>The sound and the haptic pulse of an exchange.</summary>
    private static void Feedback(string clip)
    {
        NivraSdk.NivraAudioController.Instance?.PlaySound(clip, false);
        HapticController.Pulse();
    }
}
