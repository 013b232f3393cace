using Pelmora.Engine;
using Pelmora.Engine.UI;
using Pelmora.Game.Archive;

namespace Pelmora.Game.Home;

/// <summary>One level cell of the progress strip: finished, not yet finished, and the one about to be played.</summary>
public sealed class SingleLevelProgressController : Behaviour
{
    public GameObject? areaOn;
    public GameObject? areaOff;
    public Text? textLevel;
    public GameObject? effect;

    public int Level { get; private set; }

    public void SetContent(int level)
    {
        Level = level;
        var finished = LocalArchive.CurrentLevel;
        if (textLevel is not null) textLevel.Content = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        areaOn?.SetActive(finished >= level);
        areaOff?.SetActive(finished < level);
        effect?.SetActive(level == finished + 1);
    }
}
