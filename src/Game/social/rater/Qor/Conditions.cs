namespace Qor.Rater.Controller;

public enum ConditionOperator
{
    Equal = 0,
    NotEqual = 1,
    LessThan = 2,
    LEqualThan = 3,
    GreaterThan = 4,
    GEqualThan = 5,
}

public interface ICondition
{
    bool IsSatisfied();
    string GetDebugString();
}

/// <summary>
/// A game value compared with a configured target; both are read again at every evaluation, so a
/// configuration that arrives later moves the target of a condition set before it.
/// </summary>
public class Condition<T> : ICondition where T : IComparable<T>
{
    protected Func<T>? targetValueGetter;
    protected Func<T>? gameValueGetter;
    protected ConditionOperator comparisonOperator;
    protected Func<bool> conditionEvaluator = () => false;

    public Condition(Func<T>? targetValueGetter, Func<T>? gameValueGetter, ConditionOperator comparisonOperator)
    {
        this.targetValueGetter = targetValueGetter;
        this.gameValueGetter = gameValueGetter;
        this.comparisonOperator = comparisonOperator;
        BuildEvaluator();
    }

    public ConditionOperator ComparisonOperator
    {
        get => comparisonOperator;
        set
        {
            comparisonOperator = value;
            BuildEvaluator();
        }
    }

    private int Compare()
    {
        if (gameValueGetter == null || targetValueGetter == null) return int.MinValue;
        try
        {
            return Math.Sign(gameValueGetter().CompareTo(targetValueGetter()));
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
        {
            // A target the configuration lacks, or one of another kind, holds nothing.
            return int.MinValue;
        }
    }

    private void BuildEvaluator()
    {
        Func<int, bool>? test = comparisonOperator switch
        {
            ConditionOperator.Equal => c => c == 0,
            ConditionOperator.NotEqual => c => c != 0,
            ConditionOperator.LessThan => c => c == -1,
            ConditionOperator.LEqualThan => c => c <= 0,
            ConditionOperator.GreaterThan => c => c == 1,
            ConditionOperator.GEqualThan => c => c >= 0,
            _ => null,
        };
        // An operator the library does not know leaves the evaluator as it was.
        if (test == null) return;
        // A getter that is missing holds nothing.
        conditionEvaluator = () => Compare() is int c && c != int.MinValue && test(c);
    }

    public virtual bool IsSatisfied() => conditionEvaluator();

    public virtual string GetDebugString() =>
        Print(gameValueGetter) + " [" + comparisonOperator + "] " + Print(targetValueGetter) + " = " + IsSatisfied();

    private static string Print(Func<T>? getter)
    {
        if (getter == null) return "null";
        try
        {
            return getter()?.ToString() ?? "null";
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidCastException)
        {
            return "null";
        }
    }
}
