using System.Security.Cryptography;
using System.Text.Json;

namespace Gearfall.Kit;

/// <summary>
/// The first use of each JSON form and of the cipher costs the main loop tens of milliseconds (the serialiser builds
/// its converters, the crypto library loads), the first event line landing in the middle of play. Run once on a worker
/// at start-up with throwaway values, they are ready for the process. It touches no runtime, record or store.
/// </summary>
public static class KitWarmUp
{
    public static void Run()
    {
        object?[] eventPairs = ["level", 1, "playing_time", 3.5f, "state", "PLAY", "gold", 12.5];
        JsonSerializer.Serialize(eventPairs, VeltoLogger.LineJson);

        var encoder = new JsonEncoder();
        var wire = encoder.Encode([new Dictionary<string, string> { ["event"] = "warm_up", ["level"] = "1" }]);
        JsonEncoder.ToType(encoder.Decode(wire)[0], typeof(Dictionary<string, string>));

        JsonSerializer.Deserialize<RemotePref>(JsonSerializer.Serialize(new RemotePref(), RecordJson.Options), RecordJson.Options);
        JsonSerializer.Serialize(new RemoteConfig(), RecordJson.Options);

        using var cipher = EncryptUtils.CreateCipher("warm-up");
        cipher.DecryptEcb(cipher.EncryptEcb("warm-up"u8, PaddingMode.PKCS7), PaddingMode.PKCS7);
    }
}
