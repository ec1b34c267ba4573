/*
 * Carries the view from one camera to another through a temporary copy of the first. StartLerping
 * calls Begin, which records the start pose, creates the copy and switches the source camera off;
 * only then are the tweens made, as their steps read that state. Each step rereads the target, so
 * a moving one is followed. Finish puts the source camera at the target's pose and runs the
 * callback, while Stop drops the flight without either. Neither switches the source camera on
 * again, so the caller has to choose the camera that takes over.
 */
using System.Numerics;

namespace Dragstrip.Game.Racing;

/// <summary>
/// Flies a temporary camera from one camera's shot into another's: the position and the field of view
/// blend on one curve, the rotation on another, and the point flown towards trails the target camera
/// while it moves, so the flight lands on a moving chase camera without a jump.
/// </summary>
public class CameraLerper : Behaviour
{
    public Camera? cam;
    public Transform? camTransform;
    public Camera? targetCam;
    public Transform? targetCamTransform;
    public Action? onComplete;
    public float initialFOV;
    public Vector3 initialPosition;
    public Camera? newCam;
    public Transform? newCamTransform;
    /// <summary>
    /// The position the last MovePosition step produced, from which the next one takes its aim.
    /// </summary>
    public Vector3 lastPos;
    public AnimationCurve? easeCurve;

    Quaternion initialRotation;
    readonly List<Tween> tweens = new();

    /// <summary>
    /// Enabled doubles as the flight flag that IsLerping reads, so the component has to start
    /// switched off.
    /// </summary>
    protected override void Awake() => Enabled = false;

    /// <summary>True from the start of a flight to its end.</summary>
    public bool IsLerping => newCam != null && IsAlive(newCam) && Enabled;

    public void StartLerping(Camera cam, Camera targetCam, float time, Action? onComplete, AnimationCurve? animCurve,
        AnimationCurve? animCurve2, AnimationCurve? animCurve3)
    {
        Begin(cam, targetCam, onComplete);
        easeCurve = animCurve3;
        tweens.Add(CameraEase.Tween(0f, 1f, time, animCurve, MovePosition).SetTarget(this));
        // Both tweens last equally long, and only this one carries Finish, so the completion runs
        // once per flight.
        tweens.Add(CameraEase.Tween(0f, 1f, time, animCurve2, Rotate).SetTarget(this).OnComplete(Finish));
    }

    public void StartLerping(Camera cam, Camera targetCam, float time, Action? onComplete, AnimationCurve? animCurve)
    {
        Begin(cam, targetCam, onComplete);
        tweens.Add(CameraEase.Tween(0f, 1f, time, animCurve, p =>
        {
            if (newCam == null || targetCamTransform == null || newCamTransform == null) return;
            // Position and field of view use p unclamped, so a curve may overshoot; the rotation
            // is held to 0..1. From 60 to 40 degrees, p = 0.25 gives 55 and p = 1.1 gives 38.
            newCam.FieldOfView = initialFOV + (targetCam.FieldOfView - initialFOV) * p;
            newCamTransform.Rotation = Quaternion.Slerp(initialRotation, targetCamTransform.Rotation, Math.Clamp(p, 0f, 1f));
            newCamTransform.Position = initialPosition + (targetCamTransform.Position - initialPosition) * p;
        }).SetTarget(this).OnComplete(Finish));
    }

    void Begin(Camera source, Camera target, Action? done)
    {
        cam = source;
        camTransform = source.Transform;
        targetCam = target;
        targetCamTransform = target.Transform;
        onComplete = done;
        var go = new GameObject("LerpCam") { Tag = "MainCamera" };
        newCam = RaceCamera.CopyCamera(source, go);
        go.AddComponent<AudioListener>();
        // Lets GameCamera.current move to the temporary camera, so the flares test their line of
        // sight from the view in flight.
        go.AddComponent<GameCamera>();
        go.AddComponent<SceneAudioListener>();
        newCamTransform = go.Transform;
        newCamTransform.Position = camTransform.Position;
        newCamTransform.Rotation = camTransform.Rotation;
        newCam.Enabled = true;
        source.Enabled = false;
        initialFOV = source.FieldOfView;
        initialPosition = lastPos = camTransform.Position;
        initialRotation = camTransform.Rotation;
        Enabled = true;
    }

    void MovePosition(float p)
    {
        if (newCam == null || newCamTransform == null || camTransform == null || targetCamTransform == null || targetCam == null) return;
        // The aim trails the target and is then scaled by p again, so the camera leaves slowly.
        // With no easeCurve, source and lastPos at 0 and the target at 10, p = 0.5 gives an aim of
        // 5 and a position of 2.5. At p = 1 the camera lands on the target only if easeCurve ends
        // at 1 or more.
        float t = Math.Clamp((easeCurve?.Evaluate(p) ?? 1f) * p, 0f, 1f);
        Vector3 aim = Vector3.Lerp(lastPos, targetCamTransform.Position, t);
        Vector3 source = camTransform.Position;
        newCamTransform.Position = source + (aim - source) * p;
        newCam.FieldOfView = initialFOV + (targetCam.FieldOfView - initialFOV) * p;
        lastPos = newCamTransform.Position;
    }

    void Rotate(float p)
    {
        if (newCamTransform == null || targetCamTransform == null) return;
        newCamTransform.Rotation = Quaternion.Slerp(initialRotation, targetCamTransform.Rotation, Math.Clamp(p, 0f, 1f));
    }

    void Finish()
    {
        // Cleared before the callback runs, so IsLerping is already false for anything the
        // callback asks.
        Enabled = false;
        tweens.Clear();
        if (newCam != null && targetCam != null)
        {
            newCam.Enabled = false;
            newCam.FieldOfView = targetCam.FieldOfView;
        }
        if (camTransform != null && targetCamTransform != null)
        {
            // The source camera takes over the target's pose, but not its field of view, before
            // the callback, which can therefore switch it on in place.
            camTransform.Rotation = targetCamTransform.Rotation;
            camTransform.Position = targetCamTransform.Position;
        }
        onComplete?.Invoke();
        if (newCam != null && newCam.GetComponent<AudioListener>() is { } listener) listener.Enabled = false;
        if (newCamTransform != null) Destroy(newCamTransform.GameObject, 0f);
    }

    /// <summary>Ends a flight where it is, without its completion: the temporary camera goes at once.</summary>
    public void Stop()
    {
        foreach (Tween t in tweens) t.Kill();
        tweens.Clear();
        Enabled = false;
        if (newCamTransform != null) Destroy(newCamTransform.GameObject);
        // With the references gone, IsLerping is false, the tween steps return early and a second
        // Stop has nothing to destroy.
        newCam = null;
        newCamTransform = null;
    }

    /// <summary>Follows a moving target smoothly (a critically damped step); nothing in the race calls it.</summary>
    public Vector3 SmoothApproach(Vector3 pastPosition, Vector3 pastTargetPosition, Vector3 targetPosition, float speed)
    {
        float t = Time.DeltaTime * speed;
        // Also keeps the division below from a zero step when time stands still.
        if (t <= 0f) return pastPosition;
        // The target's movement per unit of t, treating its motion over the frame as a straight
        // line. With t = 1, a start at 0 and a target going from 0 to 10, the result is 10 * e^-1,
        // about 3.7; a target resting at 10 gives about 6.3.
        Vector3 v = (targetPosition - pastTargetPosition) / t;
        return targetPosition - v + (pastPosition - pastTargetPosition + v) * MathF.Exp(-t);
    }
}
