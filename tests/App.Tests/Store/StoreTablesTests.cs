/*
 * Checks the store's pure lookup functions, which turn numbers into notices, texts, event names
 * and masked codes. They keep no state and need no facade, so a row holds only the input and the
 * expected answer. The rows include values outside the known ranges, to fix what each function
 * falls back to.
 */
using Network;
using Store;
using Notice = Store.StoreMediator.ENUM_WebViewNotiType;

namespace App.Tests.Store;

// The store's fixed tables: redeem outcomes to notices, result codes to texts, analytics event ids.
public class StoreTablesTests
{
    /// <summary>
    /// Status is decided first, and type matters only when status is 1: 0, 1 and 2 then pick month,
    /// year and all-course, and other types give E_PurchaseFailed. Unknown statuses such as 5 and
    /// -1 also end there.
    /// </summary>
    [Theory]
    [InlineData(0, 0, Notice.E_CodeFailed)]
    [InlineData(3, 0, Notice.E_CodeFailed)]
    [InlineData(0, 1, Notice.E_CodeSucMonth)]
    [InlineData(1, 1, Notice.E_CodeSucYear)]
    [InlineData(2, 1, Notice.E_CodeSucAllCourse)]
    [InlineData(3, 1, Notice.E_PurchaseFailed)]
    [InlineData(4, 1, Notice.E_PurchaseFailed)]
    [InlineData(9, 1, Notice.E_PurchaseFailed)]
    [InlineData(2, 2, Notice.E_CodeError)]
    [InlineData(0, 3, Notice.E_CodeHasExchange)]
    [InlineData(1, 4, Notice.E_HaveMonthCode)]
    [InlineData(0, 5, Notice.E_PurchaseFailed)]
    [InlineData(0, -1, Notice.E_PurchaseFailed)]
    public void A_redeem_outcome_picks_its_notice(int type, int status, Notice expected) =>
        Assert.Equal(expected, NetworkRequest_BuyCode_Command.ReminderCode(type, status));

    /// <summary>
    /// A number without a name in the enum, such as 12345, is written as its digits. The names are
    /// expected exactly as the enum spells them.
    /// </summary>
    [Theory]
    [InlineData(0, "CodeDefault")]
    [InlineData(10001, "Success")]
    [InlineData(50011, "IosPayVerifyError")]
    [InlineData(50012, "OrderVipStateError")]
    [InlineData(99999, "UnknowError")]
    [InlineData(12345, "12345")]
    public void A_result_code_is_written_by_its_name_or_its_digits(int code, string text) =>
        Assert.Equal(text, ResultCodeText.Of((ResultCode)code));

    /// <summary>
    /// Steps 14, 6 and 2 have their own pairs of events, which differ by item. At 0 and 5 the event
    /// depends on the item alone, and there is no start event, so callers must be ready for null.
    /// </summary>
    [Theory]
    [InlineData(14, 101, "tu1004", "tu1003")]
    [InlineData(14, 7, "tu1006", "tu1005")]
    [InlineData(6, 101, "tu0705", "tu0704")]
    [InlineData(6, 7, "tu0707", "tu0706")]
    [InlineData(2, 101, "tu0506", "tu0505")]
    [InlineData(2, 7, "tu0508", "tu0507")]
    [InlineData(0, 101, "mmscp102", null)]
    [InlineData(5, 7, "mmscp202", null)]
    public void Result_and_start_events_follow_the_tutorial_step_and_the_item(int footprint, int item, string result, string? start)
    {
        Assert.Equal(result, StoreEvents.ResultEvent(footprint, item));
        Assert.Equal(start, StoreEvents.StartEvent(footprint, item));
    }

    /// <summary>
    /// Step 13 shows that the steps are matched exactly and not as ranges: it gets the general
    /// event, though 14 has its own.
    /// </summary>
    [Theory]
    [InlineData(14, "tu1007")]
    [InlineData(6, "tu0708")]
    [InlineData(2, "tu0509")]
    [InlineData(0, "mmsc02")]
    [InlineData(13, "mmsc02")]
    public void The_back_event_follows_the_tutorial_step(int footprint, string expected) =>
        Assert.Equal(expected, StoreEvents.BackEvent(footprint));

    /// <summary>
    /// Short codes are hidden completely, because two visible characters of a four-character code
    /// would give away half of it. The twelve-character code keeps two and gets ten stars, and the
    /// length follows in brackets.
    /// </summary>
    [Theory]
    [InlineData("", "(0)")]
    [InlineData("AB3", "***(3)")]
    [InlineData("AB3D", "****(4)")]
    [InlineData("AB3DEFGH2345", "AB**********(12)")]
    public void A_redeem_code_is_masked_to_two_characters_and_its_length(string code, string masked)
    {
        Assert.Equal(masked, RedeemCodeMask.Of(code));
        // The shortest codes are left out because an empty text counts as contained in every
        // string, which would fail the check.
        if (code.Length > 2) Assert.DoesNotContain(code, RedeemCodeMask.Of(code), StringComparison.Ordinal);
    }
}
