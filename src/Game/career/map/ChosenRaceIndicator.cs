/*
 * Keeps a marker above the selected map item. SetItem moves it under the item's parent, takes over
 * the item's scale and restarts the wave; Update then repositions it for as long as the target is
 * alive. The shadow is moved against the bob, so it seems to stay on the ground.
 */
using System.Numerics;

namespace Dragstrip.Game.Career;

/// <summary>
/// The marker over the selected map item: it hangs above the item, follows its bob, and its shadow on
/// the ground breathes against it.
/// </summary>
public class ChosenRaceIndicator : Behaviour
{
    public Vector3 initialScale;
    public Transform? target;
    public float currentScaleFactor = 1f;
    public Vector3 offset = new(0, 50, 0);
    public GameObject? shadow;
    public float shadowInitialY;
    public Vector3 shadowInitialScale;
    public Transform? tf;
    public float startTime;
    public bool initialized;

    /// <summary>
    /// Runs once only: SetItem overwrites the scale read here, and a second reading would multiply
    /// the factors.
    /// </summary>
    public void Init()
    {
        if (initialized) return;
        tf = Transform;
        initialScale = tf.LocalScale;
        if (shadow != null)
        {
            shadowInitialY = shadow.Transform.LocalPosition.Y;
            shadowInitialScale = shadow.Transform.LocalScale;
        }
        initialized = true;
    }

    public void SetItem(Transform target)
    {
        Init();
        startTime = Time.GameTime;
        this.target = target;
        // Sharing the item's parent lets the marker use the item's local position directly.
        tf!.SetParent(target.Parent, false);
        currentScaleFactor = target.LocalScale.X;
        tf.LocalScale = initialScale * currentScaleFactor;
        GameObject.SetActive(true);
        RefreshPosition();
    }

    public void RefreshPosition()
    {
        if (target == null || tf == null) return;
        var p = target.LocalPosition + offset * currentScaleFactor;
        tf.LocalPosition = new Vector3(p.X, p.Y, tf.LocalPosition.Z);
        if (shadow == null) return;
        float wave = MathF.Sin(RaceMapItem.BobSpeed * (Time.GameTime - startTime));
        var s = shadow.Transform.LocalPosition;
        // Dividing by the marker's scale turns the bob height into its local units. The shadow's
        // size runs from 0.75 at wave 1 to 1.25 at wave -1.
        shadow.Transform.LocalPosition = new Vector3(s.X, shadowInitialY - RaceMapItem.BobHeight * wave / (initialScale.Y * currentScaleFactor), s.Z);
        shadow.Transform.LocalScale = shadowInitialScale * (1f - 0.25f * wave);
    }

    protected override void Update()
    {
        if (target.IsAlive()) RefreshPosition();
    }
}
