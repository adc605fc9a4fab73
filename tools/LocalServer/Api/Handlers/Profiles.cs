/*
 * Turns stored user and child records into the messages that replies carry, copying fields without
 * touching storage.
 */
using LocalServer.Storage;
using Network;

namespace LocalServer.Api.Handlers;

internal static class Profiles
{
    /// <summary>
    /// UserId and VirtualId both carry the same id, as decimal text that does not depend on the
    /// culture.
    /// </summary>
    public static LoginUserInfo ToMessage(this UserRecord user) => new()
    {
        UserId = user.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        VirtualId = user.Id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        Nickname = user.Nickname,
        Phone = user.Phone,
        AppChannel = user.Channel,
    };

    public static Child ToMessage(this ChildRecord child) => new()
    {
        ChildNickname = child.Nickname,
        ChildGender = child.Gender,
        ChildBirthday = child.Birthday,
        ChildStudentID = child.StudentId,
    };
}
