/*
 * Checks the signed form sent with each request: the device id, then the endpoint's fields in
 * order, then "vh", an MD5 digest over the device, the values and the pass phrase. Known digests
 * pin the exact bytes, and Md5Hex is tested on its own as well.
 */
using Yumlira.Protocol;

namespace Yumlira.Protocol.Tests;

public class RequestSignatureTests
{
    /// <summary>
    /// The digests below depend on this value and on the pass phrase; changing either means working
    /// them out again.
    /// </summary>
    private const string Device = "0123456789abcdef0123456789abcdef";
    private const string PassPhrase = "Yk7#pL2q!Zr9@Mw4";

    // Each "vh" worked out by hand with md5sum over device + values + pass phrase, written one after the other.
    public static TheoryData<ApiEndpoint, string[], string> KnownForms => new()
    {
        { Endpoints.Cook, ["12"], "19954364a1fe25ff5a130b3710091ea2" },
        // An empty value signs as nothing: the same digest as device + "7" + pass phrase.
        { Endpoints.CompletedCook, ["7", ""], "a0ebaf778df53ecf8689388476379dbd" },
        { Endpoints.ServerDebug, ["nb Notifications ajoutées: 3"], "f1dae7ea3c35c84887f9093753f525b9" },
        { Endpoints.Init, ["", "android", LocaleTags.French], "c22379e02bdfea53f34651d9059433d8" },
    };

    [Theory]
    [MemberData(nameof(KnownForms))]
    public void A_form_carries_the_device_first_its_fields_in_order_and_the_known_signature_last(
        ApiEndpoint endpoint, string[] values, string vh)
    {
        var form = endpoint.Form(Device, PassPhrase, values);

        Assert.Equal(["deviceId", .. endpoint.Fields, "vh"], form.Select(f => f.Key));
        Assert.Equal([Device, .. values, vh], form.Select(f => f.Value));
    }

    [Fact]
    public void The_digest_keeps_every_leading_zero_in_lowercase()
    {
        // RFC 1321's own test suite.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", Md5Hex.Of(""));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Md5Hex.Of("abc"));
        // The first byte is 0c, so hex written without padding would come out one digit short.
        Assert.Equal("0cc175b9c0f1b6a831c399e269772661", Md5Hex.Of("a"));
    }

    /// <summary>
    /// Cook takes one value, so none and two are both refused.
    /// </summary>
    [Fact]
    public void A_form_with_a_value_too_many_or_too_few_is_not_built()
    {
        Assert.Throws<ArgumentException>(() => Endpoints.Cook.Form(Device, PassPhrase));
        Assert.Throws<ArgumentException>(() => Endpoints.Cook.Form(Device, PassPhrase, "1", "2"));
    }

    /// <summary>
    /// Comparison is exact: a changed last digit, uppercase letters, a missing digit, an empty
    /// string and null all fail.
    /// </summary>
    [Theory]
    [InlineData("19954364a1fe25ff5a130b3710091ea2", true)]
    [InlineData("19954364a1fe25ff5a130b3710091ea3", false)]
    [InlineData("19954364A1FE25FF5A130B3710091EA2", false)]
    [InlineData("19954364a1fe25ff5a130b3710091ea", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_the_exact_signature_matches(string? received, bool matches) =>
        Assert.Equal(matches, Md5Hex.Matches(RequestSignature.Of([Device, "12"], PassPhrase), received));
}
