using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Dragstrip.Game.Store;

public enum OrderState
{
    /// <summary>Started; the payment has not been reported.</summary>
    Pending = 0,
    /// <summary>Paid and its goods given.</summary>
    Granted = 1,
    /// <summary>The payment was refused or cancelled, or the item turned out to give nothing.</summary>
    Failed = 2,
}

/// <summary>One purchase the game started: its own id, the item it pays for and how far it got.</summary>
public sealed partial class StoreOrder
{
    public string id;
    public string itemId;
    public OrderState state;

    public StoreOrder(string id, string itemId, OrderState state)
    {
        this.id = id;
        this.itemId = itemId;
        this.state = state;
    }

    public override string ToString() => $"[StoreOrder: id={id}, itemId={itemId}, state={state}]";

    // Ids and item ids are written between separators, so they may not hold any.
    [GeneratedRegex("^[A-Za-z0-9_.-]{1,64}$")]
    public static partial Regex IdPattern();

    /// <summary>The saved list: "1", the next order number, then each order as id, item id and state; '|' between them, ',' inside.</summary>
    public static string Write(long nextNumber, IEnumerable<StoreOrder> orders)
    {
        var text = new StringBuilder("1|").Append(nextNumber.ToString(CultureInfo.InvariantCulture));
        foreach (var o in orders) text.Append('|').Append(o.id).Append(',').Append(o.itemId).Append(',').Append(((int)o.state).ToString(CultureInfo.InvariantCulture));
        return text.ToString();
    }

    /// <summary>Reads the saved list; a damaged entry is skipped, and the next number stays above every number read.</summary>
    public static (long nextNumber, List<StoreOrder> orders) Read(string? text)
    {
        var orders = new List<StoreOrder>();
        long next = 1;
        if (string.IsNullOrEmpty(text)) return (next, orders);
        string[] parts = text.Split('|');
        if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long n)) next = Math.Max(1, n);
        for (int i = 2; i < parts.Length; i++)
        {
            string[] fields = parts[i].Split(',');
            if (fields.Length != 3 || !IdPattern().IsMatch(fields[0]) || !IdPattern().IsMatch(fields[1])) continue;
            if (!int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out int state) || !Enum.IsDefined((OrderState)state)) continue;
            if (orders.Exists(o => o.id == fields[0])) continue;
            orders.Add(new StoreOrder(fields[0], fields[1], (OrderState)state));
            next = Math.Max(next, NumberOf(fields[0]) + 1);
        }
        return (next, orders);
    }

    /// <summary>The order number an id starts with ("o" and the number), or 0.</summary>
    public static long NumberOf(string id)
    {
        int dash = id.IndexOf('-', StringComparison.Ordinal);
        if (id.Length < 2 || id[0] != 'o' || dash < 2) return 0;
        return long.TryParse(id.AsSpan(1, dash - 1), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : 0;
    }
}
