/*
 * Checks that each listed clip in SoundBank still has its exact samples, by comparing their count
 * and a digest of their raw bytes with the values in the table.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using HouseEscape.Game.Audio;

namespace HouseEscape.Game.Tests.Scenes;

public class SoundBankTests
{
    // The samples each clip was first shipped with: a clip made later, or in another order, must
    // be the same sound.
    [Theory]
    [InlineData("Braker", 15435, "CD38A6452F348A5C")]
    [InlineData("DoorClose", 9922, "9953032E43968FBB")]
    [InlineData("Typing", 8820, "FAE7A8F896D93EC7")]
    [InlineData("Button", 1984, "0AEE74A43BF0CCBD")]
    [InlineData("Notification", 13230, "DF697C116C08F8E9")]
    [InlineData("DoorOpen", 17640, "3DC346D5661D1658")]
    [InlineData("MusicPlayer", 39690, "4BDC957996B81F73")]
    [InlineData("RadioMusic", 88200, "77894D0E4CD66CC8")]
    [InlineData("GhostWhisper", 132300, "ECA3389EFF2C24AB")]
    [InlineData("GhostChill", 39690, "5F50E3BEC614C700")]
    [InlineData("Ambience", 441000, "49C8B6D6289EA90B")]
    public void EachClipIsTheSoundItWasMadeAs(string name, int count, string digest)
    {
        var clip = SoundBank.Get(name);
        var bytes = MemoryMarshal.AsBytes(clip.Samples.AsSpan());
        Assert.Equal(count, clip.Samples.Length);
        // Sixteen hex characters are the first 8 bytes of the SHA-256 hash. Any changed sample
        // gives another digest, so a difference too small to hear fails too.
        Assert.Equal(digest, Convert.ToHexString(SHA256.HashData(bytes))[..16]);
    }
}
