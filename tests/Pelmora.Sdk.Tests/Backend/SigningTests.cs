/*
 * Pins request signing to fixed vectors, so that a change of label, piece order or letter case
 * breaks a comparison.
 */
using Pelmora.Sdk.Backend;

namespace Pelmora.Sdk.Tests.Backend;

public class SigningTests
{
    /// <summary>
    /// Time stamp and random string are fixed because both enter the digest; fresh values would
    /// give a different MAC on each run.
    /// </summary>
    private const string Ts = "1700000000";
    private const string Rs = "0f8fad5b-d9cb-469f-a165-70867728950e";

    // Expected digests computed outside the program with a stock SHA-1 tool.
    [Theory]
    [InlineData("token=tok123", "key456",
        "token=tok123timestamp=1700000000random_str=0f8fad5b-d9cb-469f-a165-70867728950emac_key=key456",
        "96284d516f76f9cc3bf71166d2ef22d235698a9b")]
    [InlineData("", "b465d4f65214cda33383ea2e49d47fb25fe9477d",
        "timestamp=1700000000random_str=0f8fad5b-d9cb-469f-a165-70867728950emac_key=b465d4f65214cda33383ea2e49d47fb25fe9477d",
        "81d1c3fd42965d6f318f20cbfaf0114cf4922490")]
    public void Signed_text_joins_the_labelled_pieces_with_nothing_between(string prefix, string macKey, string text, string mac)
    {
        Assert.Equal(text, CorvalaApi.SignedText(prefix, Ts, Rs, macKey));
        Assert.Equal(mac, CorvalaApi.Mac(prefix, Ts, Rs, macKey));
    }

    [Fact]
    public void Basic_mode_key_is_the_lower_case_digest_of_id_then_secret()
    {
        // This digest is also the macKey of the second signing row, which has an empty prefix, so
        // the two tests cover consecutive steps of basic mode.
        Assert.Equal("b465d4f65214cda33383ea2e49d47fb25fe9477d", CorvalaApi.BasicMacKey("pelmora-dev", "devsecret"));
    }

    [Fact]
    public void Default_debug_credentials_have_the_issued_lengths()
    {
        var s = new BackendSettings();
        Assert.Equal(11, s.BasicDebugId.Length);
        Assert.Equal(9, s.BasicDebugSecret.Length);
    }
}
