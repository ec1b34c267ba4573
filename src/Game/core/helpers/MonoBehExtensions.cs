using System.Collections;

namespace Dragstrip.Game.Core;

/// <summary>
/// Timed calls and routines addressed by a handler's method name: only the name reaches the engine,
/// which calls the parameterless method of that name on <c>monoBeh</c>'s own class. A lambda or a
/// method of another class therefore names nothing there, and nothing happens.
/// </summary>
public static class MonoBehExtensions
{
    public delegate void Task();

    public delegate IEnumerator CoroutineTask();

    public static void Invoke(this Behaviour monoBeh, Task task, float newTime) => monoBeh.Invoke(task.Method.Name, newTime);

    /// <summary>A restartable one-shot timer: cancels every pending call of that name first.</summary>
    public static void Reinvoke(this Behaviour monoBeh, Task task, float newTime) => Reinvoke(monoBeh, task.Method.Name, newTime);

    public static void Reinvoke(this Behaviour monoBeh, string funcName, float newTime)
    {
        monoBeh.CancelInvoke(funcName);
        monoBeh.Invoke(funcName, newTime);
    }

    public static void CancelInvoke(this Behaviour monoBeh, Task task) => monoBeh.CancelInvoke(task.Method.Name);

    public static bool IsInvoking(this Behaviour monoBeh, Task task) => monoBeh.IsInvoking(task.Method.Name);

    public static void InvokeRepeating(this Behaviour monoBeh, Task task, float delay, float rate) =>
        monoBeh.InvokeRepeating(task.Method.Name, delay, rate);

    public static void ReinvokeRepeating(this Behaviour monoBeh, Task task, float delay, float rate)
    {
        monoBeh.CancelInvoke(task.Method.Name);
        monoBeh.InvokeRepeating(task.Method.Name, delay, rate);
    }

    public static Routine StartCoroutine(this Behaviour monoBeh, CoroutineTask task) => monoBeh.StartCoroutine(task.Method.Name);

    /// <summary>Stops the routines of that name that were started by name.</summary>
    public static void StopCoroutine(this Behaviour monoBeh, CoroutineTask task) => monoBeh.StopCoroutine(task.Method.Name);

    public static Routine RestartCoroutine(this Behaviour monoBeh, string coroName)
    {
        monoBeh.StopCoroutine(coroName);
        return monoBeh.StartCoroutine(coroName);
    }

    public static Routine RestartCoroutine(this Behaviour monoBeh, CoroutineTask task) => RestartCoroutine(monoBeh, task.Method.Name);
}
