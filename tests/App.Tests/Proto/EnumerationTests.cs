/*
 * Pins the numbers, schema names and C# names of the protocol's enumerations, so that a changed
 * schema fails here before it changes what goes over the wire. The expected values are literals in
 * the test data, and the actual ones come from the generated reflection descriptors of Network and
 * Config or from the generated enum types. Schema names and C# names are checked apart, because
 * the generator rewrites the first into the second. The tests share no state and can run in any
 * order.
 */
using Google.Protobuf.Reflection;
using Network;

namespace App.Tests.Proto;

public class EnumerationTests
{
    /// <summary>
    /// Every row gives one number with its two names: the descriptor yields the schema name, such
    /// as LESS_CURRENCY, and the cast enum yields the C# name LessCurrency. The spellings must
    /// match the schema letter for letter, including EXCPTION and UNKNOW.
    /// </summary>
    [Theory]
    [InlineData(0, "CODE_DEFAULT", "CodeDefault")]
    [InlineData(10001, "SUCCESS", "Success")]
    [InlineData(10002, "LESS_CURRENCY", "LessCurrency")]
    [InlineData(10003, "UNLOCK", "Unlock")]
    [InlineData(50001, "DATA_ERROR", "DataError")]
    [InlineData(50002, "CONFIG_ERROR", "ConfigError")]
    [InlineData(50003, "DATA_UNDEFINED", "DataUndefined")]
    [InlineData(50004, "DATA_OPERATION_FAIL", "DataOperationFail")]
    [InlineData(50005, "DATA_LOST", "DataLost")]
    [InlineData(50006, "PROTOC_PARA_LOST", "ProtocParaLost")]
    [InlineData(50007, "SERVER_LOGIC_ERROR", "ServerLogicError")]
    [InlineData(50008, "PROTOC_PARA_EXCPTION", "ProtocParaExcption")]
    [InlineData(50009, "TRIGGER_OPERATE_LOCK", "TriggerOperateLock")]
    [InlineData(50010, "WECHAT_OPERATE_ERROR", "WechatOperateError")]
    [InlineData(50011, "IOS_PAY_VERIFY_ERROR", "IosPayVerifyError")]
    [InlineData(50012, "ORDER_VIP_STATE_ERROR", "OrderVipStateError")]
    [InlineData(50013, "TOKEN_ERROR", "TokenError")]
    [InlineData(50014, "IOS_PAY_STATUS_ERROR", "IosPayStatusError")]
    [InlineData(99998, "USER_NONEXIST", "UserNonexist")]
    [InlineData(99999, "UNKNOW_ERROR", "UnknowError")]
    public void Result_codes_have_their_numbers_and_text_forms(int number, string schemaName, string text)
    {
        // EnumTypes follows declaration order, so index 0 holds only while the result codes are
        // the first enum in the schema.
        var value = NetworkReflection.Descriptor.EnumTypes[0].FindValueByNumber(number);

        Assert.Equal(schemaName, value.Name);
        // A number without a C# member would print as digits, for example "10004", so this also
        // proves that the member exists.
        Assert.Equal(text, ((ResultCode)number).ToString());
    }

    /// <summary>
    /// The rows above cannot notice an added code, but this count does. A new result code therefore
    /// needs both a new row and a higher number here.
    /// </summary>
    [Fact]
    public void Result_codes_are_twenty()
    {
        Assert.Equal(20, NetworkReflection.Descriptor.EnumTypes[0].Values.Count);
    }

    /// <summary>
    /// All values of an enum are folded into one string of NAME=number pairs in declaration order.
    /// One comparison thus catches a renamed, renumbered, added, removed or reordered value.
    /// </summary>
    [Theory]
    [InlineData("PhoneBindCodeState", "CODE_FAILED=0 CODE_SUCCESS=1 CODE_PHONE_USED_BY_OTHERS=2 CODE_PHONE_USED_BY_OWN=3")]
    [InlineData("CodeExchangeStatus", "CODE_EXCHANGE_FAILED=0 CODE_EXCHANGE_SUCCESS=1 CODE_EXCHANGE_NONEXIST=2 CODE_EXCHANGE_USED=3 CODE_EXCHANGE_MONTH_HAD=4")]
    [InlineData("CodeExchangeType", "CODE_EXCHANGE_MONTH=0 CODE_EXCHANGE_YEAR=1 CODE_EXCHANGE_ALL=2 CODE_EXCHANGE_QUARTER=3 CODE_EXCHANGE_UNIT=4")]
    [InlineData("appPlatform", "appPlatformIOS=0 appPlatformANDROID=1")]
    [InlineData("PhoneAccountState", "PHONE_ACCOUNT_NONE=0 PHONE_ACCOUNT_WX=1 PHONE_ACCOUNT_REGISTER=2 PHONE_ACCOUNT_VIP=3")]
    [InlineData("AddressType", "CHANNEL_YEAR=0")]
    [InlineData("PblClassType", "PblClassType_EXPERIENCE=0 PblClassType_OFFICIAL=1")]
    [InlineData("ActivityStateType", "ActivityStateType_NATIONAL_DAY=0 ActivityStateType_REPORT_SUBSCRIBE=1 ActivityStateType_YEAR_STORY_COLLECT=2 ActivityStateType_YEAR_STORY_SELECTED=3 ActivityStateType_YEAR_FISSION=4 ActivityStateType_YEAR_GIVE_MONTH=5 ActivityStateType_SEP_DISCOUNT=6 ActivityStateType_OCT_TEST=7 ActivityStateType_EXP_CAMP=8 ActivityStateType_PUB_ACTIVITY=9 ActivityStateType_HOME_UPDATEALERT=10 ActivityStateType_DOUBLE_ELE=11 ActivityStateType_STUDY_PLAN=12")]
    [InlineData("CourseUpdateNoticeUserType", "CourseUpdateNoticeUserType_default=0 CourseUpdateNoticeUserType_YEAR_CARD=1 CourseUpdateNoticeUserType_PERMANENT=2 CourseUpdateNoticeUserType_MONTH=3 CourseUpdateNoticeUserType_PERMANENT_WEEK_TO_ALL=4")]
    [InlineData("DelevenUserType", "DelevenUserType_NEW=0 DelevenUserType_OLD=1")]
    [InlineData("MiniQrCodeType", "MiniQrCodeType_DOUBLEELEVEN=0 MiniQrCodeType_REPORTMINIBIND=1")]
    [InlineData("SignReadType", "SignReadType_COURSE_CARD=0 SignReadType_COURSE_SUI=1 SignReadType_PLANETS_GOOG=2")]
    [InlineData("FinishClassReceiveType", "FinishClassReceiveType_default=0 FinishClassReceiveType_level1=1 FinishClassReceiveType_level2=2")]
    [InlineData("PreActivityStateType", "PreActivityStateType_YEAR_PROMOTION=0")]
    [InlineData("InitAddressType", "AddressType_FINISH_CLASS=0 AddressType_EXP_CAMP=1")]
    public void Enumerations_have_their_values(string enumeration, string values)
    {
        var descriptor = NetworkReflection.Descriptor.FindTypeByName<EnumDescriptor>(enumeration);

        Assert.Equal(values, string.Join(' ', descriptor.Values.Select(v => v.Name + "=" + v.Number)));
    }

    /// <summary>
    /// The generator strips the enum's own name from the front of a value, ignoring underscores and
    /// case: OP_CODE_DEFAULT in OpCode becomes Default. Where the prefix is absent only the casing
    /// changes, so WXLOGIN_TEST becomes WxloginTest.
    /// </summary>
    [Theory]
    [InlineData(OpCode.Default, "Default")]
    [InlineData(OpCode.WxloginTest, "WxloginTest")]
    [InlineData(OpCode.UserPblclassAccount, "UserPblclassAccount")]
    [InlineData(OpCode.Versions, "Versions")]
    public void Enum_values_drop_the_leading_enumeration_name_in_their_text_form(OpCode code, string text)
    {
        Assert.Equal(text, code.ToString());
    }

    [Theory]
    [InlineData(typeof(Config.TutorialType), "TutorialType_Level=0 TutorialType_Planet=1 TutorialType_Build=2 TutorialType_MainMenu=3 TutorialType_Card=4 TutorialType_Legendary=5 TutorialType_Artifact=6 TutorialType_Planet_New=7 TutorialType_Build_New=8 TutorialType_Build_NewUser=9 TutorialType_LM_CG=10 TutorialType_LM_Planet=11 TutorialType_LM_MainPage=12 TutorialType_LM_CourseSelected=13")]
    [InlineData(typeof(Config.SubSystemType), "SubSystem_CARD=0 SubSystem_PINTU=1 SubSystem_ARTIFACT=2")]
    public void Configuration_enumerations_used_by_the_protocol_have_their_values(Type type, string values)
    {
        // The enum is looked up by its CLR type, and Single throws unless exactly one descriptor
        // maps to it.
        var descriptor = Config.ConfigReflection.Descriptor.EnumTypes.Single(e => e.ClrType == type);

        Assert.Equal(values, string.Join(' ', descriptor.Values.Select(v => v.Name + "=" + v.Number)));
    }

    /// <summary>
    /// Prefix stripping shows here too: TutorialType_LM_CG becomes LmCg, while SubSystem_PINTU
    /// keeps its start as SubSystemPintu, because the enum is named SubSystemType. The parameter is
    /// object so that one theory can take members of both enums.
    /// </summary>
    [Theory]
    [InlineData(Config.TutorialType.LmCourseSelected, 13)]
    [InlineData(Config.TutorialType.PlanetNew, 7)]
    [InlineData(Config.TutorialType.LmCg, 10)]
    [InlineData(Config.SubSystemType.SubSystemPintu, 1)]
    public void Configuration_enumerators_carry_their_generated_names(object value, int number)
    {
        Assert.Equal(number, Convert.ToInt32(value));
    }
}
