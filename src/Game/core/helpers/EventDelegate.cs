namespace EventExtensions;

/// <summary>The parameterless handler of the game's static events. Subscribing and unsubscribing
/// through C# events replace the handler list with a compare-and-swap loop, so a raise always sees a
/// complete list; unsubscribing removes the most recently added equal handler.</summary>
public delegate void EventDelegate();

public delegate void EventDelegate<T>(T param);

public delegate void EventDelegate<T, U>(T param1, U param2);

public delegate void EventDelegate<T, U, V>(T param1, U param2, V param3);
