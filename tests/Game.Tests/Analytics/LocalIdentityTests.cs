/*
 * Checks that the local identity service makes an account on the first login, keeps it in a file,
 * and renews tokens only for that account. Service builds a new instance over the test's folder,
 * so a second login can know the first one only through the disk.
 */
using Engine.Storage;
using PuzzleGame.Sdk;

namespace Game.Tests.Analytics;

public sealed class LocalIdentityTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "local-identity-" + Guid.NewGuid().ToString("N"));

    public LocalIdentityTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>
    /// The fixed clock makes the creation timestamp an exact value to compare.
    /// </summary>
    private LocalIdentityService Service() => new(new DataFolder(_root), () => 1_700_000_000);

    private static TokenResponse Login(LocalIdentityService s) =>
        s.Login("device", new EventConfig(), "{}", CancellationToken.None).Result.Data!;

    [Theory]
    [InlineData(null, true)]
    [InlineData("{\"uid\":\"", true)]
    [InlineData("{\"uid\":\"\"}", true)]
    [InlineData("kept", false)]
    public void The_account_is_made_once_and_kept_unless_its_file_does_not_read(string? stored, bool madeAgain)
    {
        var first = Login(Service());
        Assert.True(first.newUser);
        Assert.Equal(1_700_000_000, first.createdAtTimestamp);
        var path = Path.Combine(_root, LocalIdentityService.FileName);
        // Null deletes the account file, "kept" leaves it alone, and the other cases overwrite it
        // with cut-off JSON or an empty uid.
        if (stored == null) File.Delete(path);
        else if (stored != "kept") File.WriteAllText(path, stored);

        var second = Login(Service());

        Assert.Equal(madeAgain, second.newUser);
        Assert.Equal(madeAgain, second.uid != first.uid);
        // Tokens differ after every second login, even in the "kept" case where the uid stays the
        // same.
        Assert.NotEqual(first.token, second.token);
        Assert.False(string.IsNullOrEmpty(second.firebaseToken));
    }

    [Fact]
    public void Only_the_own_account_has_its_tokens_renewed()
    {
        var service = Service();
        var account = Login(service);

        var renewed = service.RenewAccessToken(account.uid, account.token, CancellationToken.None).Result;
        var signIn = service.RenewSignInToken(account.uid, account.token, CancellationToken.None).Result;
        // The token is the account's own and only the uid is foreign, so the 401 comes from the
        // uid.
        var stranger = service.RenewAccessToken("42", account.token, CancellationToken.None).Result;

        Assert.True(renewed.Success && !string.IsNullOrEmpty(renewed.Data!.token) && renewed.Data.token != account.token);
        Assert.True(signIn.Success && !string.IsNullOrEmpty(signIn.Data!.firebaseToken));
        Assert.Equal((false, 401), (stranger.Success, stranger.StatusCode));
    }
}
