/*
 * Gathers what the game tells about a player before login. The game creates a profile, fills it
 * through the setters and passes it to TalkingDataSDK.OnLogin, which writes the name and each
 * property that is not null to the journal.
 */
namespace Brim.Vendor.TalkingData;

/// <summary>The player's profile handed over at login: a name and up to ten free properties.</summary>
public sealed class TalkingDataProfile
{
    /// <summary>
    /// Sizes the array and bounds the loop in OnLogin; the numbered setters have to be kept in step
    /// by hand.
    /// </summary>
    public const int PropertyCount = 10;

    /// <summary>
    /// Property 1 sits at index 0 and property 10 at index 9; asking for number 0 or 11 throws.
    /// </summary>
    private readonly string?[] _properties = new string?[PropertyCount];

    private TalkingDataProfile() { }

    public string? Name { get; private set; }

    /// <summary>The properties by number, 1 to 10; unset ones are null.</summary>
    public string? Property(int number) => _properties[number - 1];

    public static TalkingDataProfile CreateProfile() => new();

    public void SetName(string name) => Name = name;

    public void SetProperty1(string value) => _properties[0] = value;
    public void SetProperty2(string value) => _properties[1] = value;
    public void SetProperty3(string value) => _properties[2] = value;
    public void SetProperty4(string value) => _properties[3] = value;
    public void SetProperty5(string value) => _properties[4] = value;
    public void SetProperty6(string value) => _properties[5] = value;
    public void SetProperty7(string value) => _properties[6] = value;
    public void SetProperty8(string value) => _properties[7] = value;
    public void SetProperty9(string value) => _properties[8] = value;
    public void SetProperty10(string value) => _properties[9] = value;
}
