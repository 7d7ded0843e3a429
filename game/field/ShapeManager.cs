/*
 * Keeps the list of shapes and, while its routine runs, has them checked for breaks. A split
 * re-enters this class: Shape.CheckDefragment calls SpawnShape for each piece and then Remove for
 * the old shape, so the list changes under the loop in CheckPass. Both methods bump a shared
 * counter, by which that loop notices.
 */
using System.Collections;
using System.Numerics;
using Gearfall.Platform;

namespace Gearfall.Game;

/// <summary>The registry of live shapes and the periodic check that lets damaged shapes split.</summary>
public sealed class ShapeManager : Component
{
    public const float CHECK_PERIOD = 0.2f;

    static readonly PerRuntime<ShapeManager> Instances = new();

    public static ShapeManager Instance { get => Instances.Value!; set => Instances.Value = value; }

    public List<Shape> shapes = new();

    RoutineHandle? _check;
    /// <summary>
    /// A split in two adds 3: two spawns and one removal. The list's length would not do: if one of
    /// those spawns fails, it ends up unchanged.
    /// </summary>
    int _registryChanges;

    protected override void OnCreate()
    {
        if (Instance != null && Instance.Exists) Log.Info("Only 1 Shapes Instance is allowed to be created.");
        // The newest instance takes over even when an earlier one still exists.
        Instance = this;
    }

    /// <summary>A new empty shape at a world position, or null (logged) when the shape template is missing.</summary>
    public Shape? SpawnShape(Vector3 position)
    {
        var template = Resources.LoadTemplate(ResourcePaths.SHAPE);
        if (template == null)
        {
            Log.Error($"No template at {ResourcePaths.SHAPE}: no shape is made");
            return null;
        }
        var shape = SceneObject.Instantiate(template, position, Quaternion.Identity).GetComponent<Shape>();
        if (shape == null)
        {
            Log.Error($"The template at {ResourcePaths.SHAPE} has no Shape component");
            return null;
        }
        shapes.Add(shape);
        _registryChanges++;
        return shape;
    }

    public bool Remove(Shape shape)
    {
        try
        {
            shapes.Remove(shape);
            _registryChanges++;
            return true;
        }
        catch (Exception e) { Dropped.Note("ShapeManager.Remove", e); return false; }
    }

    public void StartCheckAllShape()
    {
        // Stopping first keeps a second start from leaving two loops running, one of them without
        // a handle to stop it.
        StopCheckAllShape();
        _check = StartRoutine(CheckDefragmentAllShape(CHECK_PERIOD));
    }

    public void StopCheckAllShape()
    {
        _check?.Stop();
        _check = null;
    }

    public IEnumerator CheckDefragmentAllShape(float duration)
    {
        var pause = Wait.Seconds(duration);
        while (true)
        {
            // Checking comes before the wait, so the first pass is not delayed by the period.
            CheckPass();
            yield return pause;
        }
    }

    /// <summary>Checks shapes in registry order; a split changes the registry and leaves the rest to the next pass.</summary>
    void CheckPass()
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape == null || !shape.Exists) continue;
            int changesBefore = _registryChanges;
            // An exception from one shape must not end the routine; the next shape is still
            // checked if the registry is unchanged.
            try { shape.CheckDefragment(); }
            catch (Exception e) { Dropped.Note("ShapeManager.CheckAllShape", e); }
            if (_registryChanges != changesBefore) return;
        }
    }
}
