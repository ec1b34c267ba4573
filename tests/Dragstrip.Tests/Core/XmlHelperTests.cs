/*
 * Writes a list holding a base and a derived record to XML text and reads it back through
 * FileManager, which must be told of the derived type in both directions.
 */
namespace Dragstrip.Tests;

public class XmlHelperTests
{
    public class Crate
    {
        public List<Item> items = [];
    }

    public class Item
    {
        public string name = "";
    }

    public class Wheel : Item
    {
        public int size;
    }

    [Fact]
    public void DerivedRecordsRoundTripWithTheirExtraTypesAgainAndAgain()
    {
        Type[] extra = [typeof(Wheel)];
        var crate = new Crate { items = [new Item { name = "box" }, new Wheel { name = "rim", size = 17 }] };
        // Repeating with a newly made type array for each read shows that later calls work as the
        // first did, whichever array object carries the types.
        for (int i = 0; i < 3; i++)
        {
            string xml = FileManager.XMLTextFromObject(crate, extra);
            Assert.Contains("\n\t<items>", xml);
            var back = FileManager.GetFromXMLText<Crate>(xml, [typeof(Wheel)]);
            Assert.Equal("box", back.items[0].name);
            // IsType demands the exact type, so a wheel read back as a plain Item, without its
            // size, fails.
            Assert.Equal(17, Assert.IsType<Wheel>(back.items[1]).size);
        }
    }
}
