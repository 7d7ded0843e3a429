using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>What the tutorial is leading the player to do.</summary>
public enum TutorialStage { None, BreakBlock, PickCard, Build }

/// <summary>Runs the guided start of level 1: the "Wobbin" block, the hand showing where to tap it, the tutorial offer
/// with the hand on its first card, then the hand leading to the build positions.</summary>
public sealed class TutorialManager : Component
{
    public const string TUTORIAL_BLOCK = "Wobbin";
    const float OFFER_DELAY = 0.2f;
    static readonly Vector3 RunScale = new(2, 2, 2);

    static readonly PerRuntime<TutorialManager> Instances = new();

    public static TutorialManager Instance { get => Instances.Value!; set => Instances.Value = value; }

    public SpawnShape spawnShape = null!;
    public TutorialHand tutorialHand = null!;
    public ShowTutorialHand showTutorialHand = null!;
    public RoutineHandle? c;
    /// <summary>The routine waiting for the tap stage to end; a restart stops it too, so one offer opens, not two.</summary>
    RoutineHandle? _waitForTaps;
    public bool isShowDestroyBlockDone;
    public List<Vector3> touchBreakBlockPositions = new();
    public List<Vector3> touchBuildWeaponPositions = new();
    /// <summary>Where the hand lives on the canvas.</summary>
    public Transform? handParent;
    TutorialStage _run;

    /// <summary>What the hand is leading the player to do now: the run it is on, or the card of the tutorial offer.</summary>
    public TutorialStage Stage
    {
        get
        {
            if (GamePlay.Instance is { powerUpDialog.isTutorial: true }) return TutorialStage.PickCard;
            return showTutorialHand is { isShow: true } hand && hand.Owner.ActiveSelf ? _run : TutorialStage.None;
        }
    }

    protected override void OnCreate()
    {
        Instance = this;
        var template = Resources.LoadTemplate(ResourcePaths.HAND_PATH);
        if (template == null)
        {
            Log.Error($"No hand template at {ResourcePaths.HAND_PATH}: the tutorial cannot show where to tap");
            return;
        }
        var hand = SceneObject.Instantiate(template, handParent);
        tutorialHand = hand.GetComponent<TutorialHand>()!;
        showTutorialHand = hand.GetComponent<ShowTutorialHand>()!;
        hand.SetActive(false);
    }

    public void ShowTutorial(float duration)
    {
        c?.Stop();
        _waitForTaps?.Stop();
        c = StartRoutine(ShowTutorialIn(duration));
    }

    public IEnumerator ShowTutorialIn(float duration)
    {
        spawnShape.SpawnSingleBlock(TUTORIAL_BLOCK);
        yield return Wait.Seconds(duration);
        ShowDestroyBlockTutorial();
    }

    public void ShowDestroyBlockTutorial()
    {
        isShowDestroyBlockDone = false;
        if (touchBreakBlockPositions.Count == 0)
        {
            // Without tap points the stage has nothing to show: straight on to the offer.
            Log.Error("Tutorial: no tap points on the block; going straight to the offer");
            showTutorialHand.isDone = true;
        }
        else StartRun(TutorialStage.BreakBlock, touchBreakBlockPositions);
        _waitForTaps = StartRoutine(ShowBuildWeapon());
    }

    public IEnumerator ShowBuildWeapon()
    {
        yield return Wait.Until(() => showTutorialHand.isDone);
        yield return Wait.Seconds(OFFER_DELAY);
        GamePlay.Instance.isShowingPowerUpDialog = true;
        GamePlay.Instance.powerUpDialog.ShowTutorialPowerUp();
    }

    public void ShowBuildWeaponTutorial()
    {
        if (touchBuildWeaponPositions.Count > 0) StartRun(TutorialStage.Build, touchBuildWeaponPositions);
    }

    void StartRun(TutorialStage stage, List<Vector3> points)
    {
        _run = stage;
        showTutorialHand.StartShow(points, RunScale);
    }

    /// <summary>After the tutorial card: the hand goes, then leads through the build positions.</summary>
    public void LeadToBuildPositions()
    {
        HideHand();
        ShowBuildWeaponTutorial();
    }

    public void HideHand()
    {
        if (showTutorialHand != null) showTutorialHand.Owner.SetActive(false);
    }
}
