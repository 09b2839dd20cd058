/*
 * Pins down when a renderer shares a material and when it gets its own. Assigning through either
 * property stores the given object; reading through material replaces a shared one by a private
 * copy, while reading through sharedMaterial never copies. The tests follow object identity with
 * Same and NotSame, since equal colours alone would not show whether two renderers hold one
 * object.
 */
using Vantrel.Engine;

namespace Vantrel.Tests.Engine;

public class MaterialTests
{
    [Fact]
    public void Reading_a_renderers_material_copies_it_once_and_leaves_the_resource_alone()
    {
        EngineScene.Fresh();
        var white = Resources.LoadMaterial("WhiteMaterial");
        var whiteColour = white.color;
        var first = new SceneObject("UnfoldMesh", typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        var second = new SceneObject("UnfoldMesh", typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        first.sharedMaterial = white;
        second.material = white;
        Assert.Same(white, first.sharedMaterial);

        // This first read makes the copy and puts it in the renderer's place, which is why
        // sharedMaterial returns own further down and no longer white.
        var own = first.material!;
        own.color = new Color(0.2f, 0.4f, 0.6f);
        own.mainTexture = new Texture2D(1, 1);

        Assert.NotSame(white, own);
        Assert.Same(own, first.material);
        Assert.Same(own, first.sharedMaterial);
        Assert.Equal(whiteColour, white.color);
        Assert.Null(white.mainTexture);
        Assert.Same(white, Resources.LoadMaterial("WhiteMaterial"));
        // The other renderer's first read makes its own copy, of the resource and not of the first copy,
        // although the resource was set through the copying property.
        Assert.NotSame(white, second.material);
        Assert.NotSame(own, second.material);
        Assert.Equal(whiteColour, second.material!.color);
    }

    [Fact]
    public void A_highlight_swaps_whole_materials_and_restoring_gives_back_the_same_copy()
    {
        EngineScene.Fresh();
        var renderer = new SceneObject("World_Mesh", typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = Resources.LoadMaterial("MeshMaterial");
        // The read makes a copy that belongs to this renderer; the highlight below depends on
        // keeping this reference.
        var worldMaterial = renderer.material!;
        var red = Resources.LoadMaterial("RedMeshMaterial");

        renderer.material = red;
        Assert.Same(red, renderer.sharedMaterial);
        renderer.sharedMaterial = worldMaterial;
        // No new copy is made here, because worldMaterial is already this renderer's own.
        // Otherwise each highlight and restore would leave one more material behind and lose edits
        // made through the old reference.
        Assert.Same(worldMaterial, renderer.material);

        // A copy of another renderer's material is never shared by reading it.
        var other = new SceneObject("other", typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        other.material = worldMaterial;
        Assert.NotSame(worldMaterial, other.material);
    }

    [Fact]
    public void Every_named_material_resource_exists_and_unknown_names_are_refused()
    {
        foreach (var name in new[] { "GreyMaterial", "BlackMaterial", "WhiteMaterial", "MeshMaterial", "RedMaterial", "RedMeshMaterial" })
        {
            Assert.Equal(name, Resources.LoadMaterial(name).name);
        }
        Assert.Throws<ArgumentException>(() => Resources.LoadMaterial("BlueMaterial"));
    }
}
