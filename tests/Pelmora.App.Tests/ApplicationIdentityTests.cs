using Pelmora.App;
using Pelmora.Engine;

namespace Pelmora.App.Tests;

public class ApplicationIdentityTests
{
    [Fact]
    public void The_executable_gives_the_game_its_version_and_identifier()
    {
        var app = typeof(GameApp).Assembly;

        Assert.Equal("1.0.0", Application.VersionOf(app));
        Assert.Equal("com.pelmora.game", Application.IdentifierOf(app));
        // A library names no game: without metadata the identifier is the assembly's own name.
        Assert.Equal("Pelmora.Engine", Application.IdentifierOf(typeof(Application).Assembly));
    }
}
