/*
 * Runs the sheet-scale verb through Program.Run on a small upgrades sheet in a temporary folder
 * and reads the cells back from disk. Root writes the sheet and Cells picks out one data row. One
 * theory covers edits that succeed, the other covers arguments that must end in exit code 2 with
 * the price unchanged.
 */
using System.Text;
using Dragstrip.Tools;

namespace Dragstrip.Tests;

[Trait("Statics", "none")]
public class SheetScaleTests
{
    private static string Root(params string[] rows)
    {
        string root = Directory.CreateTempSubdirectory("dragstrip-sheet-scale-").FullName;
        string sheets = Directory.CreateDirectory(Path.Combine(root, SheetBalance.SheetsFolder)).FullName;
        // The note line and the column line precede the data, the layout that Cells relies on.
        File.WriteAllText(Path.Combine(sheets, "upgrades.txt"), string.Join('\n', ["note", "car_id\ttype\tlevel\tprice_cash\tdelivery_time", .. rows]) + "\n", new UTF8Encoding(false));
        return root;
    }

    /// <summary>
    /// Row 0 is the first data row, hence the 2 added to pass both heading lines.
    /// </summary>
    private static string[] Cells(string root, int row) =>
        File.ReadAllLines(Path.Combine(root, SheetBalance.SheetsFolder, "upgrades.txt"))[row + 2].Split('\t');

    /// <summary>
    /// Level 1 takes the first value: 250 × 0.5 = 125, which becomes 120. Level 2 takes the second:
    /// 450 × 2 = 900. Car 7 lies outside 2-5 and keeps 250.
    /// </summary>
    [Theory]
    // Scaled by the row's level and rounded to tens, a half to the even ten; rows outside the ids stay as they were.
    [InlineData("price_cash", "--times", "0.5,2,1,1,1", new[] { "120", "900", "250" })]
    [InlineData("delivery_time", "--set", "0,30,45,60,90", new[] { "0", "30", "120" })]
    public void Rows_of_the_ids_are_scaled_or_set_by_their_level(string column, string mode, string values, string[] expected)
    {
        string root = Root("4\tENGINE\t1\t250\t0", "5\tENGINE\t2\t450\t120", "7\tENGINE\t2\t250\t120");
        try
        {
            Assert.Equal(0, Program.Run(["sheet-scale", "upgrades", column, "--ids", "2-5", mode, values, "--root", root], new StringWriter(), new StringWriter()));
            int at = column == "price_cash" ? 3 : 4;
            Assert.Equal(expected, Enumerable.Range(0, 3).Select(r => Cells(root, r)[at]));
            Assert.Equal("note", File.ReadAllLines(Path.Combine(root, SheetBalance.SheetsFolder, "upgrades.txt"))[0]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// In turn: a column the sheet lacks, a value that is no number, and a sheet that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData("upgrades", "price", "--times", "2,2,2,2,2")]
    [InlineData("upgrades", "price_cash", "--times", "two")]
    [InlineData("nosuch", "price_cash", "--set", "1,2,3,4,5")]
    public void A_column_sheet_or_value_it_cannot_use_changes_nothing(string sheet, string column, string mode, string values)
    {
        string root = Root("4\tENGINE\t1\t250\t0");
        try
        {
            var error = new StringWriter();
            Assert.Equal(2, Program.Run(["sheet-scale", sheet, column, "--ids", "4", mode, values, "--root", root], new StringWriter(), error));
            Assert.NotEmpty(error.ToString());
            Assert.Equal("250", Cells(root, 0)[3]);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
