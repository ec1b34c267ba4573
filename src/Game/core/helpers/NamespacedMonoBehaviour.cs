namespace Dragstrip.Game.Core;

/// <summary>The base of the top info bar's widgets; adds nothing to a behaviour.</summary>
public class NamespacedMonoBehaviour : Behaviour;
