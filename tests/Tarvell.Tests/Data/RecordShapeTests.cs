/*
 * Guards the shape of the data records: their default values, their JSON keys and the numbers
 * behind their enum-like constants. Records are built or read through Json and compared field by
 * field, so a renamed property or a changed constant fails here before it reaches stored or
 * received data. Two further checks cover the rounding of session lengths and some fixed texts.
 */
using System.Reflection;
using Tarvell.Data;

namespace Tarvell.Tests.Data;

public class RecordShapeTests
{
    [Theory]
    [InlineData(15.5, 16)]
    [InlineData(16.5, 16)]
    [InlineData(16.49, 16)]
    [InlineData(0.5, 0)]
    [InlineData(1.5, 2)]
    public void Session_length_rounds_halves_to_even(double seconds, double expected)
    {
        var start = new DateTime(2026, 1, 1, 10, 0, 0);
        // A half goes to the even neighbour: 15.5 and 16.5 both give 16, and 0.5 gives 0. Rounding
        // halves upwards would give 17 and 1 instead.
        Assert.Equal(expected, UserSession.LengthSeconds(start, start.AddSeconds(seconds)));
    }

    [Fact]
    public void A_quest_holds_its_six_values_in_constructor_order()
    {
        var q = new DailyQuestData(DailyQuestTypes.Merge, 50, 25, 3, DailyQuestStatus.InProgress, "Merge 50 blocks");
        // The expected tuple uses plain numbers, which fixes Merge at 20 and InProgress at 0.
        // Reordering the constructor arguments would also show, since the four numbers passed
        // after the type all differ.
        Assert.Equal((20, 50, 25, 3, 0, "Merge 50 blocks"), (q.type, q.target, q.reward, q.progress, q.status, q.title));

        Assert.True(Json.TryDeserialize<DailyQuestData>(Json.Serialize(q), out var back));
        // The fields are compared one by one, so the test does not depend on how the class defines
        // equality.
        Assert.Equal((q.type, q.target, q.reward, q.progress, q.status, q.title), (back.type, back.target, back.reward, back.progress, back.status, back.title));
    }

    [Theory]
    [InlineData(typeof(PopUp))]
    [InlineData(typeof(DailyGift))]
    [InlineData(typeof(UserSession))]
    [InlineData(typeof(UserProfile))]
    [InlineData(typeof(LeaderBoard))]
    [InlineData(typeof(IAPProductDef))]
    [InlineData(typeof(GameSettings))]
    public void A_record_made_with_its_default_constructor_holds_nothing(Type type)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = p.GetValue(record);
            // For a value type CreateInstance gives its default, such as 0 or false. A reference
            // type must be null, so a record that starts with an empty string or an empty list
            // fails.
            var empty = p.PropertyType.IsValueType ? Activator.CreateInstance(p.PropertyType) : null;
            Assert.True(Equals(empty, value), $"{type.Name}.{p.Name} = {value}");
        }
    }

    [Fact]
    public void Blocks_tally_uses_the_block_and_count_keys()
    {
        var text = Json.Serialize(new List<BlocksCollected> { new() { block = 7, count = 2 } });
        // The text is compared exactly, so the key names, their order and the absence of spaces
        // are all fixed.
        Assert.Equal("""[{"block":7,"count":2}]""", text);
    }

    [Fact]
    public void Product_list_reply_reads_into_rows()
    {
        // The reply has a key the record does not know, which must be skipped, and it lacks
        // discQty and localPrice, which must stay at 0 and null.
        const string reply = """[{"productId":"pell1","name":"Pile","qty":500,"price":"0.99","priceInt":1,"type":10,"iapOrder":2,"extra":"ignored"}]""";
        Assert.True(Json.TryDeserialize<List<IAPProductDef>>(reply, out var rows));
        var row = Assert.Single(rows);
        Assert.Equal(("pell1", 500, 10, 2, 0), (row.productId, row.qty, row.type, row.iapOrder, row.discQty));
        Assert.Null(row.localPrice);
    }

    [Fact]
    public void Confirm_and_cancel_are_separate_entries_per_action()
    {
        Assert.Equal("Confirm", Texts.PolicyContents.requestYesBtn);
        Assert.Equal("Confirm", Texts.PolicyContents.consentStatusTurnOFFBtn);
        Assert.Equal("Cancel", Texts.PolicyContents.showNoBtn);
        Assert.Equal("\n\nDownload Tarvell now. Available on AppStore and PlayStore.", Texts.shareTextEnd);
        Assert.EndsWith("NOW!\n", Texts.shareTextGame);
        // The count notices a country lost or added, and also a missing comma, which would join
        // two entries into one.
        Assert.Equal(29, Texts.euCountriesList.Split(',').Length);
    }
}
