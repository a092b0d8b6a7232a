/*
 * Builds a map's guided tutorial from its layout: world pointers, message panels and the drag
 * hint, all handed to a TutorialController, plus a separate two-panel tutorial under
 * TutorialMap2Controller. BuildTutorial resolves names to indexes in controller._locations, makes
 * one goTurns entry per step, then the overlay, the button handlers and finally the drag hint,
 * which needs the pointers to exist. The same index is used for controller._builds, so locations
 * and build sites must be registered beforehand in matching order. Panels and handlers are paired
 * by position in the text arrays.
 */
using System.Numerics;
using TinyDiner.Engine;

namespace TinyDiner;

public static partial class MapSceneBuilder
{
    /// <summary>
    /// The panels' canvas order; the drag hint takes one less, 1199, to lie beneath them.
    /// </summary>
    public const int TutorialCanvasOrder = 1200;
    private static readonly Color PointerTint = new(1f, 0.84f, 0.1f, 0.95f);

    /// <summary>Texts of the side tutorials' panels: what it says, and its button.</summary>
    public static readonly (string text, string button)[] TutorialPanels =
    {
        ("Upgrades make your diner faster.\nHave a look!", "Upgrades"),
        ("Your first machine upgrade\nis on the house.", "Upgrade free"),
        ("Upgrade yourself too:\ncarry more, walk faster.", "Got it"),
        ("A free boost: the kitchen\ncooks twice as fast for 60 s!", "Boost free"),
    };

    /// <summary>
    /// Order matters: entry 0 is wired to BtTutBackMap_0Click and entry 1 to BtTutBackMap_1Click,
    /// and the length sets maxTutorial.
    /// </summary>
    public static readonly (string text, string button)[] TutorialMap2Panels =
    {
        ("Your first diner keeps earning.\nVisit your stores!", "Stores"),
        ("Travel back and collect\nwhat it earned.", "Go back"),
    };

    /// <summary>The map's tutorial from its layout: pointers, the step-3 arrows, the overlay and the drag hint.</summary>
    private static void BuildTutorial(MapLayout layout, GamePlayController controller)
    {
        // Comes before the null check because a map may have this tutorial without the main one;
        // hasTutorial is set for the main one alone.
        if (layout.tutorialMap2 != null) BuildTutorialMap2(layout.tutorialMap2, controller);
        var t = layout.tutorial;
        if (t == null) return;
        controller.hasTutorial = true;
        var go = new SceneObject("Tutorial");
        var tut = go.AddComponent<TutorialController>();
        // Index of the last step, not a count: 13 steps give 12.
        tut.maxTutorial = t.steps.Count - 1;
        foreach (var name in t.checks)
            if (Find(controller, name, out var i)) tut.goChecks.Add(controller._locations[i].SceneObject);
        // Adds exactly one goTurns entry per pass, null where a step has no pointer, so that the
        // list index stays equal to the step number.
        for (int step = 0; step < t.steps.Count; step++)
        {
            // This step can point at several places at once, so it gets a group of arrows made
            // from t.materials, and its own text in t.steps is not read.
            if (step == TutorialStep.TakeMaterial)
            {
                var group = new SceneObject("TutTurn3", go.Transform);
                foreach (var name in t.materials)
                {
                    if (!Find(controller, name, out var i)) continue;
                    var spot = controller._locations[i];
                    var arrow = Pointer("Arrow_" + name, group.Transform, spot.Transform.Position);
                    // Spot and arrow are added together, and an unknown name skips both, so entry
                    // n of goCheckTut3 belongs to entry n of goTurnTut3.
                    tut.goCheckTut3.Add(spot.SceneObject);
                    tut.goTurnTut3.Add(arrow);
                }
                tut.goTurns.Add(group);
                continue;
            }
            tut.goTurns.Add(StepPointer(t.steps[step], controller, go.Transform, step));
        }
        // The names from here on are optional: one that is blank or unknown leaves its field
        // untouched.
        if (Find(controller, t.table, out int table)) tut.tableTut7 = controller._locations[table] as LocationTable;
        if (Find(controller, t.build12, out int last)) tut.locationBuild12 = controller._builds[last];
        if (Find(controller, t.upgradeWhen, out int up)) tut.goTutUpgrade = controller._locations[up].SceneObject;
        if (Find(controller, t.boosterWhen, out int boost)) tut.goTutBooster = controller._locations[boost].SceneObject;

        // Fills goTutUIs with the cards in TutorialPanels order. The Wire calls depend on that, so
        // they have to come after it and follow the same order.
        var canvas = TutorialOverlay("TutorialCanvas", go.Transform, TutorialPanels, tut.goTutUIs, out _);
        tut.goTutCanvas = canvas;
        Wire(tut.goTutUIs, 0, tut.BtTutUpgrade_0Click);
        Wire(tut.goTutUIs, 1, tut.BtTutUpgrade_1Click);
        Wire(tut.goTutUIs, 2, tut.BtTutUpgrade_2Click);
        Wire(tut.goTutUIs, 3, tut.BtTutBooster_0Click);

        // The hint watches the pointer of step 1, and gets null when there is no such step or it
        // has no pointer.
        tut.goTutDrag = DragHint(go.Transform, tut.goTurns.Count > 1 ? tut.goTurns[1] : null);
    }

    private static void BuildTutorialMap2(TutorialMap2Layout t, GamePlayController controller)
    {
        var go = new SceneObject("TutorialMap2");
        var tut = go.AddComponent<TutorialMap2Controller>();
        if (Find(controller, t.when, out int i)) tut.goTutBackMap = controller._locations[i].SceneObject;
        tut.goTutCanvas = TutorialOverlay("TutorialMap2Canvas", go.Transform, TutorialMap2Panels, tut.goTutUIs, out var canvas);
        tut.tutCanvas = canvas;
        // Here the panels themselves are the steps, so two panels give a last index of 1.
        tut.maxTutorial = TutorialMap2Panels.Length - 1;
        Wire(tut.goTutUIs, 0, tut.BtTutBackMap_0Click);
        Wire(tut.goTutUIs, 1, tut.BtTutBackMap_1Click);
    }

    /// <summary>
    /// Unlike the Find that returns a location, this one compares the scene object's name and gives
    /// the index, which callers also use on _builds. The first match wins; a blank or unknown name
    /// returns false with index -1.
    /// </summary>
    private static bool Find(GamePlayController controller, string name, out int index)
    {
        index = -1;
        if (string.IsNullOrEmpty(name)) return false;
        for (int i = 0; i < controller._locations.Count; i++)
            if (controller._locations[i].SceneObject.Name == name) { index = i; return true; }
        return false;
    }

    /// <summary>The pointer of a step: over a location, its build site, or a table's money pile; none for "".</summary>
    private static SceneObject StepPointer(string target, GamePlayController controller, Transform parent, int step)
    {
        if (string.IsNullOrEmpty(target)) return null;
        // An optional prefix picks the place: "site:Oven" splits into kind "site" and name "Oven",
        // while plain "Oven" keeps an empty kind. A colon in first position is not taken as a
        // separator, so the whole text is looked up as a name.
        string kind = "", name = target;
        int colon = target.IndexOf(':');
        if (colon > 0) { kind = target[..colon]; name = target[(colon + 1)..]; }
        if (!Find(controller, name, out int i)) return null;
        Transform holder = controller._locations[i].Transform;
        // When there is no build at that index, no money pile, or the prefix is unknown, the
        // pointer falls back to the location itself.
        if (kind == "site" && i < controller._builds.Count) holder = controller._builds[i].Transform;
        else if (kind == "pile" && controller._locations[i] is LocationTable { locationMoney: not null } t) holder = t.locationMoney.Transform;
        // under what it points at, so it hides and shows with it
        var pointer = Pointer("TutTurn" + step, holder, holder.Position);
        // Starts hidden; the tutorial reaches it through goTurns when its step comes.
        pointer.SetActive(false);
        return pointer;
    }

    /// <summary>A bobbing arrow over a glowing ring.</summary>
    private static SceneObject Pointer(string name, Transform parent, Vector3 at)
    {
        var go = new SceneObject(name, parent);
        // Takes X and Z from the target but forces height 0, so the ring lies on the floor even if
        // the target's origin is raised.
        go.Transform.Position = new Vector3(at.X, 0f, at.Z);
        var burst = Child("Ring", go.Transform, new Vector3(0f, 0.07f, 0f));
        View(burst, "fx_ring_round", new Vector3(2.2f, 0.05f, 2.2f), PointerTint);
        var arrow = Child("Arrow", go.Transform, new Vector3(0f, 3f, 0f));
        View(arrow, "arrow", new Vector3(0.8f, 1.4f, 0.8f), PointerTint);
        var fx = go.AddComponent<FxBurst>();
        fx.burst = burst.Transform;
        fx.marker = arrow.Transform;
        // Equal to the arrow's own offset of 3 above; change the two together.
        fx.markerHeight = 3f;
        return go;
    }

    private static void Wire(List<SceneObject> panels, int index, Action click)
    {
        // An index past the list or a card without a button is ignored. The cards are already
        // switched off at this point, which is why true is passed to the search.
        if (index < panels.Count) panels[index].GetComponentInChildren<UIButton>(true)?.onClick.AddListener(click);
    }

    /// <summary>An overlay canvas with one card per panel near the bottom: its text and its button.</summary>
    private static SceneObject TutorialOverlay(string name, Transform parent, (string text, string button)[] panels, List<SceneObject> into, out Canvas canvas)
    {
        var root = Ui.Canvas(name, TutorialCanvasOrder, parent);
        canvas = root.GetComponent<Canvas>();
        root.AddComponent<UIInputReceiver>();
        for (int i = 0; i < panels.Length; i++)
        {
            // Taking offsets as box centres, the text spans 105 down to -5 and the button -23 down
            // to -107, both within the card's 125 either way. Longer texts or a taller button must
            // fit those bounds.
            var card = Ui.Image("Panel" + i, root.Transform, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(660f, 250f), UiControls.Paper);
            card.CornerRadius = 36f;
            Ui.Text("Text", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 50f), new Vector2(620f, 110f), panels[i].text, 34f, UiControls.Ink);
            UiControls.Button(card.Transform, "Button", new Vector2(0.5f, 0.5f), new Vector2(0f, -65f), new Vector2(320f, 84f), panels[i].button, UiControls.Accent, out _);
            // Appended in array order, so with a list that starts empty, card i sits at index i.
            into.Add(card.SceneObject);
            card.SceneObject.SetActive(false);
        }
        // Canvas and cards are switched off separately, so showing a card takes both: the root and
        // that one card.
        root.SetActive(false);
        return root;
    }

    /// <summary>"Drag to move" with a dot that slides like a finger; it goes once the next step's pointer shows.</summary>
    private static SceneObject DragHint(Transform parent, SceneObject target)
    {
        var root = Ui.Canvas("TutorialDrag", TutorialCanvasOrder - 1, parent);
        var text = Ui.Text("Text", root.Transform, new Vector2(0.5f, 0.3f), new Vector2(0f, 90f), new Vector2(600f, 70f), "Drag to move", 46f, Color.White);
        text.Bold = true;
        text.Outline = UiControls.Ink;
        var track = Ui.Image("Track", root.Transform, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(360f, 16f), new Color(1f, 1f, 1f, 0.5f));
        track.CornerRadius = 8f;
        // A corner radius of half the 70-unit side makes the square a round dot. Its offset of
        // -150 is where the slide below begins, so it does not jump on the first frame.
        var finger = Ui.Image("Finger", root.Transform, new Vector2(0.5f, 0.3f), new Vector2(-150f, 0f), new Vector2(70f, 70f), UiControls.Accent);
        finger.CornerRadius = 35f;
        var rect = finger.GetComponent<RectTransform>();
        // Slides 0.9 s each way, 1.8 s for a round trip, and the endless yoyo loop never finishes
        // by itself. The callback writes the whole position, so the dot's height stays 0.
        var move = Runtime.Current.Tweens.Value(finger, -150f, 150f, 0.9f, x => rect.AnchoredPosition = new Vector2(x, 0f));
        move.SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        var drag = root.AddComponent<TutorialDrag>();
        // The object whose appearance ends the hint; may be null.
        drag.goTarget = target;
        drag.group = root.AddComponent<CanvasGroup>();
        root.SetActive(false);
        return root;
    }
}
