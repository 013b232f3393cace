/*
 * Tests that a Material keeps one texture per shader property, reachable by name or by id, and
 * that MainTexture and "_MainTex" lead to the same slot. It also checks that a clone can change
 * its slots without affecting the material it came from.
 */
using Pelmora.Engine.Rendering;

namespace Pelmora.Engine.Tests.Rendering;

/// <summary>Textures carried by shader property: "_MainTex" is the drawn one, others ride along per material.</summary>
public class MaterialTextureTests
{
    [Fact]
    public void Main_texture_property_and_other_properties_are_kept_apart()
    {
        var main = new Texture2D(1, 1, "main");
        var mask = new Texture2D(1, 1, "mask");
        var m = new Material();
        m.SetTexture("_MainTex", main);
        m.SetTexture("_MixTex", mask);

        Assert.Same(main, m.MainTexture);
        Assert.Same(main, m.GetTexture(ShaderProperties.MainTexId));
        Assert.Same(mask, m.GetTexture(ShaderProperties.PropertyToId("_MixTex")));
        Assert.Null(m.GetTexture("_Other"));
        // Asking twice for one name must give the same id, otherwise a texture set by name could
        // not be found by id.
        Assert.Equal(ShaderProperties.PropertyToId("_MixTex"), ShaderProperties.PropertyToId("_MixTex"));
        Assert.NotEqual(ShaderProperties.PropertyToId("_MixTex"), ShaderProperties.MainTexId);
    }

    [Fact]
    public void A_clone_sets_its_own_textures_without_touching_the_original()
    {
        var original = new Material();
        original.SetTexture("_MixTex", new Texture2D(1, 1, "mask"));
        original.MainTexture = new Texture2D(1, 1, "base");
        var copy = original.Clone();
        // Clearing the slot on the copy would also lose "mask" on the original if the two shared
        // one table.
        copy.SetTexture("_MixTex", null);
        copy.SetTexture("_MainTex", new Texture2D(1, 1, "made up"));

        Assert.Equal("mask", original.GetTexture("_MixTex")!.Name);
        Assert.Equal("base", original.MainTexture.Name);
        Assert.Null(copy.GetTexture("_MixTex"));
        Assert.Equal("made up", copy.MainTexture!.Name);
    }
}
