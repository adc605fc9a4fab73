using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Host;

// Device identifiers as a host reports them: stable per machine, derived from the engine's device id
// so no hardware serial leaves the machine. A desktop has no IMEI: that is the empty text.
public sealed class DeviceIdentity
{
    public string AndroidId => Derive("android_id")[..16];

    public string Imei => "";

    public string Oaid => Derive("oaid");

    private static string Derive(string purpose) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(purpose + ":" + SystemInfo.deviceUniqueIdentifier)));
}
