namespace Dragstrip.Game.Core;

public class PoolItem : Behaviour
{
    public Pool? pool;

    public virtual void Init(Pool pool) => this.pool = pool;

    /// <summary>Restores the item's start state when it comes back to the pool.</summary>
    public virtual void ResetItem() { }

    public virtual void Remove()
    {
        CancelInvoke();
        pool?.PlaceItem(this);
    }
}
