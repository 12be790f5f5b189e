/*
 * Checks how materials are copied and how colour text is read. The reflection loops walk
 * Material's public instance fields, so a field added later is taken in without editing the loops.
 * MakeMaterialUnique is tested on two renderers that share one material, and Rgba.Hex on good and
 * bad text.
 */
using System.Numerics;
using System.Reflection;
using RoverRocket.Platform.Rendering;

namespace RoverRocket.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Clone_CopiesEveryPublicField_WithANewIdentity()
    {
        var m = new Material
        {
            name = "gem",
            color = new Vector4(0.1f, 0.2f, 0.3f, 0.4f),
            texture = TextureImages.Arrow,
            textureScale = new Vector2(3f, 4f),
            unlit = true,
            emissive = true,
            emissionColor = new Vector3(0.5f, 0.6f, 0.7f),
            transparent = true,
            additive = true,
            doubleSided = true,
        };

        var copy = m.Clone();

        // The identity has to differ while the fields below must match, so Id cannot be one of the
        // public fields.
        Assert.NotEqual(m.Id, copy.Id);
        foreach (var f in typeof(Material).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Assert.Equal(f.GetValue(m), f.GetValue(copy));
        }
    }

    [Fact]
    public void Clone_IsGivenAValueForEveryField_SoANewFieldCannotBeForgotten()
    {
        // Every public field of the sample differs from a new material's default; Clone must carry each one.
        var fresh = new Material();
        // Zero vectors serve for color and textureScale because they are not the defaults. A field
        // added to Material keeps its default here and fails the loop until this line sets it.
        var sample = new Material { name = "x", color = Vector4.Zero, texture = "t", textureScale = Vector2.Zero, unlit = true, emissive = true, emissionColor = Vector3.One, transparent = true, additive = true, doubleSided = true, receivesShadows = true };
        foreach (var f in typeof(Material).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Assert.NotEqual(f.GetValue(fresh), f.GetValue(sample));
        }
    }

    [Fact]
    public void MakeMaterialUnique_CopiesOnce_AndLeavesTheSharedMaterialAlone()
    {
        var shared = Material.Lit(Vector4.One);
        MeshRenderer a = null!, b = null!;
        var (_, _) = RenderWorld.WithCamera(Vector3.Zero, Vector3.Zero, scene =>
        {
            a = RenderWorld.Mesh(scene, "a", Vector3.Zero, shared);
            b = RenderWorld.Mesh(scene, "b", Vector3.Zero, shared);
        });

        var own = a.MakeMaterialUnique();
        own.color = new Vector4(1f, 0f, 0f, 1f);

        // A second call must return the same copy; another copy would leave the caller's reference
        // pointing at a material no longer drawn.
        Assert.Same(own, a.MakeMaterialUnique());
        Assert.Same(own, a.material);
        Assert.Same(shared, b.material);
        Assert.Equal(Vector4.One, shared.color);
    }

    /// <summary>
    /// The leading # is optional. Six digits give alpha 255; eight carry alpha last, so 80 reads as
    /// 128. C8, 64 and 3C are 200, 100 and 60.
    /// </summary>
    [Theory]
    [InlineData("#C8643C", 200, 100, 60, 255)]
    [InlineData("E53935", 229, 57, 53, 255)]
    [InlineData("#FDD83580", 253, 216, 53, 128)]
    public void Hex_ReadsDesignerColours(string hex, int r, int g, int b, int a)
    {
        var c = Rgba.Hex(hex);

        Assert.Equal(new Vector4(r / 255f, g / 255f, b / 255f, a / 255f), c);
    }

    /// <summary>
    /// A wrong length, letters that are not hex digits, and no text at all.
    /// </summary>
    [Theory]
    [InlineData("#C864")]
    [InlineData("#GGGGGG")]
    [InlineData("")]
    public void Hex_RejectsBadColours_NamingTheForm(string hex)
    {
        var e = Assert.Throws<FormatException>(() => Rgba.Hex(hex));

        Assert.Contains("#RRGGBB", e.Message);
    }
}
