/*
 * Checks the table in Layers against reality from two sides: the metadata of the built assemblies
 * and the text of the project files, both read by References and judged by Layers.Forbidden. Two
 * further tests guard the checks themselves, one on the readers and one on the judge.
 */
namespace Architecture.Tests;

/// <summary>Each assembly that ships references only the assemblies below it, in its metadata and in its project.</summary>
public class LayeringTests
{
    public static TheoryData<string> Assemblies() => new(Layers.All.Select(l => l.Assembly));

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_compiled_assembly_references_only_what_it_may(string assembly)
    {
        var forbidden = Layers.Forbidden(assembly, References.Compiled(assembly));
        Assert.Empty(forbidden);
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void The_project_file_references_only_what_it_may(string assembly)
    {
        var forbidden = Layers.Forbidden(assembly, References.Declared(Layers.Named(assembly).Project));
        Assert.Empty(forbidden);
    }

    [Fact]
    public void Every_project_that_ships_has_its_place_in_the_layers()
    {
        // A project missing from the table would escape both theories, since they run only over
        // its entries.
        var known = Layers.All.Select(l => l.Project).ToHashSet(StringComparer.Ordinal);
        var unplaced = References.ShippedProjects().Where(p => !known.Contains(p)).Order(StringComparer.Ordinal);
        Assert.Empty(unplaced);
    }

    /// <summary>
    /// A reader that returned nothing would let the layering theories pass emptily, so known
    /// references are looked up here.
    /// </summary>
    [Fact]
    public void The_readers_see_the_references_that_are_there()
    {
        Assert.Contains("Raylib-cs", References.Compiled("Desktop"));
        Assert.Contains("Game.Shop", References.Compiled("Game.Framework"));
        Assert.Contains("Game.Framework", References.Declared("game/carpet_game/Game.Carpet.csproj"));
        Assert.Contains("Raylib-cs", References.Declared("desktop/Desktop.csproj"));
    }

    [Theory]
    [InlineData("Game.Shop", "Services")]
    [InlineData("Game.Framework", "Game.Meta")]
    [InlineData("Game.Carpet", "Game.Meta")]
    [InlineData("Game.Meta", "Game.Carpet")]
    [InlineData("Game.LiveOps", "Content")]
    [InlineData("Game.Framework", "Desktop")]
    [InlineData("Content", "Desktop")]
    [InlineData("SdkCore", "Services")]
    [InlineData("Platform", "Game.Shop")]
    [InlineData("Content", "Raylib-cs")]
    [InlineData("Game.Shop", "Game.Shop")]
    public void A_reference_upward_or_sideways_is_caught(string assembly, string reference)
    {
        // "System.Runtime" is not one of our assemblies and must be ignored, so only the second
        // name may come back. The last row shows that an assembly may not name itself.
        var forbidden = Layers.Forbidden(assembly, ["System.Runtime", reference]);
        Assert.Equal([reference], forbidden);
    }
}
