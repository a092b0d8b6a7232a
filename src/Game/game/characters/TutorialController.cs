using TinyDiner.Engine;

namespace TinyDiner;

/// <summary>The first map's guided steps.</summary>
public class TutorialController : Component
{
    public int currentTutorial;
    public int currentTutorialBooster;
    public SceneObject goCanvasTutorial;

    public virtual void CheckTutUpgrade() { }
    public virtual void ShowTutorial(int index) { }
    public virtual void ShowTutDrag() { }
    public bool IsCanvasVisible => goCanvasTutorial != null && goCanvasTutorial.ActiveInHierarchy;
}

/// <summary>The second map's tutorial.</summary>
public class TutorialMap2Controller : Component
{
    public virtual void CheckTutBackMart(bool fromMart) { }
}
