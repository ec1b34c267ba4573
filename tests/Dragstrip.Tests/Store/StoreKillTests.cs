/*
 * Runs the "grant-stress" tool as a child process on one directory, kills it at a random moment
 * and reopens the same store in this process. Note collects what the child printed, pending orders
 * are then paid, and the saved balances are compared with the tally of grants. The directory and
 * the tally last through all the rounds, so a loss or a double grant in an earlier round would
 * still show in later ones.
 */
using Dragstrip.Tools;

namespace Dragstrip.Tests;

/// <summary>A process killed at any point of a purchase neither loses what was paid for nor gives it twice.</summary>
public class StoreKillTests
{
    const int Kills = 100;

    [Fact]
    public void Kills_at_random_points_of_grants_lose_nothing_and_double_nothing()
    {
        using var dir = new TempDir();
        // The fixed seed repeats the delays, though where a kill lands still depends on how fast
        // the child runs.
        var random = new Random(37);
        // Order ids already counted. HashSet.Add returns false for a known id, which keeps an
        // order from entering the tally twice.
        var granted = new HashSet<string>();
        var items = new Dictionary<string, string>();
        int cashGrants = 0, goldGrants = 0, packGrants = 0, resumed = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            string? lastOrdered = null;
            using (var child = ToolProcess.Start("grant-stress", dir.Path, "20"))
            {
                // Running grants first, then a kill anywhere in the next few of them.
                string? line;
                while ((line = child.StandardOutput.ReadLine()) != null && !line.StartsWith("granted", StringComparison.Ordinal)) Note(line);
                // A null line means the child's output ended before it reported a grant, so there
                // would be nothing to kill it in.
                Assert.NotNull(line);
                Note(line);
                Thread.Sleep(random.Next(0, 30));
                child.Kill();
                child.WaitForExit();
                // Lines printed before the kill can still wait in the pipe, and they must be
                // counted too.
                foreach (string rest in child.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries)) Note(rest);
            }

            // Drops the state held in memory, so what is checked next comes from the directory.
            ProcessState.Reset();
            using (StoreVerbs.OpenStore(dir.Path))
            {
                StoreManager store = StoreManager.Instance;
                // The order being granted at the kill (saved, perhaps before it was printed) is still pending, and
                // its payment's end arrives once the game runs again; or it was granted with its goods.
                foreach (StoreOrder pending in store.Orders.Where(o => o.state == OrderState.Pending).ToArray())
                {
                    Assert.Equal(GrantResult.Granted, store.CompletePayment(pending.id, null));
                    items[pending.id] = pending.itemId;
                    granted.Add(pending.id);
                    Count(pending.id);
                    resumed++;
                }
                // Add succeeds here when the order was neither reported as granted nor found
                // pending. The kill then fell between saving the grant and printing it, so the
                // store must already hold it as granted.
                if (lastOrdered != null && granted.Add(lastOrdered))
                {
                    Assert.Equal(OrderState.Granted, store.GetOrder(lastOrdered)?.state);
                    Count(lastOrdered);
                }
                if (lastOrdered != null) Assert.Equal(GrantResult.AlreadyGranted, store.CompletePayment(lastOrdered, null));
                // The player starts with 1000 and 10. Two cash, one gold and three pack grants
                // make 1000 + 200 + 150 = 1350 and 10 + 1 + 3 = 14, at a cost of 2 + 2 + 12 = 16.
                // Whole numbers this small are exact in a float, so the cost needs no tolerance.
                Assert.Equal((1000 + 100 * cashGrants + 50 * packGrants, 10 + goldGrants + packGrants), (PlayerData.Cash, PlayerData.PremiumCurrency));
                Assert.Equal(cashGrants + 2f * goldGrants + 4f * packGrants, StoreManager.totalPurchasedCost);
                Assert.Equal(packGrants, AdditionalAnalyticsData.TotalStarterPacksPurchases);
                Assert.Equal(packGrants > 0, PlayerData.UnlimitedFuel);
                Assert.DoesNotContain(store.Orders, o => o.state != OrderState.Granted);
            }
            ProcessState.Reset();

            void Note(string line)
            {
                string[] p = line.Split(' ');
                if (p[0] == "ordered")
                {
                    lastOrdered = p[1];
                    items[p[1]] = p[2];
                }
                else if (p[0] == "granted" && granted.Add(p[1])) Count(p[1]);
            }
        }
        // Guards against a run that passes because hardly anything was granted: with 100 kills at
        // least 34 pack grants are needed.
        Assert.True(packGrants > Kills / 3, $"{cashGrants} + {goldGrants} + {packGrants} grants over {Kills} kills, {resumed} resumed");

        void Count(string id)
        {
            switch (items[id])
            {
                case "cash_1": cashGrants++; break;
                case "gold_1": goldGrants++; break;
                default: packGrants++; break;
            }
        }
    }
}
