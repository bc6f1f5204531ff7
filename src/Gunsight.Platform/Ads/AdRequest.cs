/*
 * Collects ad settings in a mutable builder and freezes them into a request that an ad's LoadAd
 * accepts. Each builder call stores a value, appends a line to Applied and returns the same
 * builder for chaining. Build then copies everything through the private constructor, so a request
 * comes from a builder and later builder calls leave it unchanged.
 */
namespace Gunsight.Platform.Ads;

/// <summary>
/// Unknown is the zero value, so a request whose builder never had SetGender called reports
/// Unknown.
/// </summary>
public enum Gender { Unknown, Male, Female }

/// <summary>
/// One ad request. <see cref="Settings"/> lists what the builder applied, in the order it was
/// applied (for example "test device SIMULATOR", "keyword game").
/// </summary>
public sealed class AdRequest
{
    private AdRequest(Builder b)
    {
        // The lists and the dictionary are copied because the builder stays usable after Build and
        // may go on changing its own.
        TestDevices = b.TestDevices.ToArray();
        Keywords = b.Keywords.ToArray();
        Gender = b.GenderValue;
        Birthday = b.BirthdayValue;
        ChildDirected = b.ChildDirectedValue;
        Extras = new Dictionary<string, string>(b.ExtrasValue);
        Settings = b.Applied.ToArray();
    }

    public IReadOnlyList<string> TestDevices { get; }
    public IReadOnlyList<string> Keywords { get; }
    public Gender Gender { get; }
    public DateTime? Birthday { get; }
    public bool? ChildDirected { get; }
    public IReadOnlyDictionary<string, string> Extras { get; }
    public IReadOnlyList<string> Settings { get; }

    /// <summary>Builds an <see cref="AdRequest"/> one setting at a time.</summary>
    public sealed class Builder
    {
        internal readonly List<string> TestDevices = new();
        internal readonly List<string> Keywords = new();
        internal Gender GenderValue;
        internal DateTime? BirthdayValue;
        internal bool? ChildDirectedValue;
        internal readonly Dictionary<string, string> ExtrasValue = new();
        internal readonly List<string> Applied = new();

        public Builder AddTestDevice(string deviceId)
        {
            // A null id is stored as empty text, and its Applied line ends after "test device ".
            TestDevices.Add(deviceId ?? "");
            Applied.Add("test device " + deviceId);
            return this;
        }

        public Builder AddKeyword(string keyword)
        {
            Keywords.Add(keyword ?? "");
            Applied.Add("keyword " + keyword);
            return this;
        }

        public Builder SetGender(Gender gender)
        {
            GenderValue = gender;
            Applied.Add("gender " + gender);
            return this;
        }

        public Builder SetBirthday(DateTime birthday)
        {
            BirthdayValue = birthday;
            Applied.Add("birthday " + birthday.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
            return this;
        }

        public Builder TagForChildDirectedTreatment(bool tag)
        {
            ChildDirectedValue = tag;
            Applied.Add("child-directed " + (tag ? "true" : "false"));
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            // A repeated key overwrites the value, while Applied keeps both lines: adding a=1 then
            // a=2 leaves one extra, a=2, and two settings.
            ExtrasValue[key ?? ""] = value ?? "";
            Applied.Add("extra " + key + "=" + value);
            return this;
        }

        public AdRequest Build() => new(this);
    }
}
