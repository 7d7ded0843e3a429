/*
 * Exercises BasePref, which keeps one record per type and stores it as encrypted JSON under an
 * encrypted name. TestRecord takes a marker type, and each closed type has its own statics, so a
 * fresh marker acts as a process that has not loaded the record yet. All of them share the stored
 * name test_record, which lets one type read what another saved. The tests follow a record from
 * first access through Save to reloading, then cover damaged values and a type without a name.
 */
using System.Text.Json;
using Gearfall.Platform;

namespace Gearfall.Kit.Tests.Core;

// Each test uses record types of its own: a record type is loaded once per process.
[Pref(Name = "test_record")]
public sealed class TestRecord<TRun> : BasePref<TestRecord<TRun>>
{
    /// <summary>
    /// Being static in a generic class, this counter is separate for each TRun and shows whether
    /// that type's record was made new (1) or loaded from the store (0).
    /// </summary>
    public static int InitCalls;
    public int Count { get; set; }
    public string? Token { get; set; }
    public UserInfo? Profile { get; set; }

    protected override void Init() => InitCalls++;
}

/// <summary>
/// Has no Pref attribute, so there is no name to store it under; Save must log one error and write
/// nothing.
/// </summary>
public sealed class Unnamed : BasePref<Unnamed>
{
    public int Count { get; set; }
}

public sealed class BasePrefTests : KitFixture
{
    static readonly string StoreKey = EncryptUtils.Encrypt("test_record");

    sealed class FirstAccess;
    sealed class SaveRun;
    sealed class LoadRun;

    [Fact]
    public void FirstAccessMakesOneNewRecordAndStoresNothingUntilSave()
    {
        var record = TestRecord<FirstAccess>.Instance;

        Assert.Same(record, TestRecord<FirstAccess>.Instance);
        Assert.Equal(1, TestRecord<FirstAccess>.InitCalls);
        Assert.Equal(0, record.Count);
        Assert.Null(record.Token);
        Assert.Null(record.Profile);
        Assert.False(Preferences.HasKey(StoreKey));
        Assert.False(Preferences.HasKey("test_record"));

        record.Save();
        Assert.True(Preferences.HasKey(StoreKey));
    }

    [Fact]
    public void ASavedRecordIsStoredEncryptedUnderItsEncryptedNameAndReadBackInTheNextRun()
    {
        var record = TestRecord<SaveRun>.Instance;
        record.Count = 3;
        record.Token = "token-1";
        record.Profile = new UserInfo { id = "u1", rank = 4, properties = new() { ["country"] = "NZ" } };
        // Save is called on another object of the same type, yet the stored Count must be 3: what
        // gets written is the shared Instance, not the object the call is made on.
        new TestRecord<SaveRun>().Save();

        string stored = Preferences.GetString(StoreKey);
        Assert.DoesNotContain("token-1", stored);
        var json = JsonDocument.Parse(EncryptUtils.Decrypt(stored)).RootElement;
        Assert.Equal(3, json.GetProperty("Count").GetInt32());
        Assert.Equal("u1", json.GetProperty("Profile").GetProperty("id").GetString());

        // LoadRun has not been touched before, so this access reads the store as a new process
        // would; Init must not run for a record that was found.
        var next = TestRecord<LoadRun>.Instance;
        Assert.Equal(0, TestRecord<LoadRun>.InitCalls);
        Assert.Equal(3, next.Count);
        Assert.Equal("token-1", next.Token);
        Assert.Equal("NZ", next.Profile!.properties!["country"]);
    }

    sealed class NotBase64;
    sealed class NotOurCipher;
    sealed class NotJson;
    sealed class WrongShape;
    sealed class JsonNull;

    /// <summary>
    /// The rows fail at successive stages: Base64, decryption, JSON syntax, a field of the wrong
    /// type, and JSON null in place of a record. The delegates put off touching Instance until the
    /// test has stored the damaged value; reading it here would load the record too early. Each row
    /// needs its own marker, since a type loads once.
    /// </summary>
    public static TheoryData<string, Func<object>, Func<int>> DamagedValues => new()
    {
        { "not base64!", () => TestRecord<NotBase64>.Instance, () => TestRecord<NotBase64>.InitCalls },
        { "AAAAAAAAAAA=", () => TestRecord<NotOurCipher>.Instance, () => TestRecord<NotOurCipher>.InitCalls },
        { EncryptUtils.Encrypt("{\"Count\":"), () => TestRecord<NotJson>.Instance, () => TestRecord<NotJson>.InitCalls },
        { EncryptUtils.Encrypt("{\"Count\":\"three\"}"), () => TestRecord<WrongShape>.Instance, () => TestRecord<WrongShape>.InitCalls },
        { EncryptUtils.Encrypt("null"), () => TestRecord<JsonNull>.Instance, () => TestRecord<JsonNull>.InitCalls },
    };

    [Theory]
    [MemberData(nameof(DamagedValues))]
    public void ADamagedRecordIsKeptAsideLoggedOnceAndStartsAnew(string damaged, Func<object> instance, Func<int> initCalls)
    {
        Preferences.SetString(StoreKey, damaged);

        var record = instance();

        // The rows return different closed types with no common type that has Count, so the member
        // is looked up at run time.
        Assert.Equal(0, ((dynamic)record).Count);
        Assert.Equal(1, initCalls());
        Assert.Single(Errors);
        // The damaged text must be kept unchanged under the suffixed key, so that a later Save of
        // the new record does not destroy it.
        Assert.Equal(damaged, Preferences.GetString(StoreKey + ".damaged"));
    }

    [Fact]
    public void ARecordTypeWithoutANameIsNeverStored()
    {
        var record = Unnamed.Instance;
        record.Count = 2;
        record.Save();
        Assert.Single(Errors);
        Assert.False(Preferences.HasKey(EncryptUtils.Encrypt("")));
    }

    [Fact]
    public void TheKitRecordKeepsItsFieldsUnderTheirNames()
    {
        var record = RemotePref.Instance;
        record.LaunchCount++;
        record.Save();

        var json = JsonDocument.Parse(EncryptUtils.Decrypt(Preferences.GetString(EncryptUtils.Encrypt("remote_pref")))).RootElement;
        // EnumerateObject follows document order, so this fixes the order of the fields as well as
        // their names; renaming a property would lose the values already stored.
        Assert.Equal(new[] { "AccessToken", "LaunchCount", "UserInfo", "RemoteConfigId" }, json.EnumerateObject().Select(p => p.Name));
        Assert.Equal(record.LaunchCount, json.GetProperty("LaunchCount").GetInt32());
    }
}
