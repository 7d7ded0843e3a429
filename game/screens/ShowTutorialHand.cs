/*
 * Leads the hand through a list of points and uses them up as the player taps. StartShow loads the
 * points and switches the stage on, OnFrame glides the hand and handles taps, and Finish ends the
 * stage once no points are left. TutorialManager waits on isDone before it opens the offer.
 */
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>Moves the tutorial hand along its points and takes the player's taps on them: a tap within 1 unit of the
/// current point consumes it, and a tap near any other point consumes that one.</summary>
public sealed class ShowTutorialHand : Component
{
    const float GLIDE_SECONDS = 0.25f;
    const float HIT_DISTANCE = 1f;
    const float NEAR_DISTANCE = 5f;
    const float CLICK_TIME_SCALE = 0.4f;

    public List<Vector3> positions = new();
    public int id;
    public TutorialHand? tutorialHand;
    public Vector3 curPos;
    public bool isShow;
    public bool isDone;
    public Tween? _tweener;

    /// <summary>
    /// Needs at least one point, since the first is read straight away; TutorialManager checks the
    /// count before calling.
    /// </summary>
    public void StartShow(List<Vector3> rootPositions, Vector3 localScale)
    {
        isDone = false;
        if (!Owner.ActiveSelf) Owner.SetActive(true);
        CloneShowPositions(rootPositions);
        curPos = positions[0];
        tutorialHand ??= GetComponent<TutorialHand>();
        tutorialHand?.Touch(true, CLICK_TIME_SCALE);
        Transform.LocalScale = localScale;
        isShow = true;
    }

    /// <summary>
    /// Copied because taps remove entries, and the caller's list must stay whole for a restart.
    /// </summary>
    public void CloneShowPositions(List<Vector3> rootPositions) => positions = new List<Vector3>(rootPositions);

    public void ShowAtPosition(Vector3 position, Vector3 localScale)
    {
        Owner.SetActive(true);
        Transform.Position = position;
        Transform.LocalScale = localScale;
    }

    protected override void OnFrame()
    {
        if (!isShow) return;
        // The loop at the end can take the last point without finishing, so the empty list is
        // caught on the next frame.
        if (positions.Count == 0)
        {
            Finish();
            return;
        }
        _tweener = Tweens.Move(Transform, curPos, GLIDE_SECONDS);
        if (!Input.PrimaryDown || Camera.Main is not { } camera) return;
        var pointer = Input.PointerPosition;
        var world = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, camera.Transform.Position.Z));
        // Both axes are flipped, so a world result of (-2, 3) becomes a tap at (2, -3). Borrowing
        // the first point's z keeps depth out of the distance to points on that plane.
        var tap = new Vector3(-world.X, -world.Y, positions[0].Z);
        if (Vector3.Distance(tap, curPos) <= HIT_DISTANCE)
        {
            positions.RemoveAt(id);
            if (positions.Count == 0)
            {
                Finish();
                return;
            }
            // With id at 0, the removal has moved the next point into this index.
            curPos = positions[id];
        }
        for (int i = 0; i < positions.Count; i++)
        {
            if (Vector3.Distance(positions[i], tap) > NEAR_DISTANCE) continue;
            if (tap != curPos) positions.RemoveAt(i);
            break;
        }
    }

    void Finish()
    {
        _tweener?.Kill();
        isShow = false;
        Owner.SetActive(false);
        TutorialManager.Instance.isShowDestroyBlockDone = true;
        isDone = true;
    }
}
