/*
 * Pins how PersonalData.Redact masks JSON values by field name, also inside nested objects and
 * arrays, and what it gives for text it cannot parse.
 */
namespace App.Tests.Platform;

public sealed class PersonalDataTests
{
    /// <summary>
    /// An object or array under a personal name collapses into one string, as address and phones
    /// show, while a null stays null.
    /// </summary>
    [Theory]
    [InlineData("""{"childNickname":"小明","childGender":1}""", """{"childNickname":"***","childGender":1}""")]
    [InlineData("""{"user":{"phone":"13800138000","city":"杭州"}}""", """{"user":{"phone":"***","city":"杭州"}}""")]
    [InlineData("""{"address":{"street":"文三路 88 号","zip":"310000"}}""", """{"address":"***"}""")]
    [InlineData("""{"phones":["13800138000","13900139000"]}""", """{"phones":"***"}""")]
    [InlineData("""[{"token":"abc"},{"studentId":"S-1"}]""", """[{"token":"***"},{"studentId":"***"}]""")]
    [InlineData("""{"birthday":null,"grade":2}""", """{"birthday":null,"grade":2}""")]
    public void Personal_fields_are_masked_whole(string json, string expected) =>
        Assert.Equal(expected, PersonalData.Redact(json));

    [Fact]
    public void A_text_that_is_no_json_shows_only_its_length() =>
        Assert.Equal("(unreadable text of 9 characters)", PersonalData.Redact("phone=138"));
}
