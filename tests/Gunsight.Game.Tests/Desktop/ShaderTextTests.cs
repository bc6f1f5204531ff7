/*
 * Checks the shader sources as plain text, without compiling them. Declared turns the in or out
 * declarations of a source into a map from name to type. The theory compares those maps for each
 * pair in Programs, and the fact looks at the plain lit vertex shader alone.
 */
using System.Text.RegularExpressions;
using Gunsight.Rendering;

namespace Gunsight.Game.Tests.Desktop;

/// <summary>The programs' texts fit together: what a fragment shader reads, its vertex shader writes.</summary>
public class ShaderTextTests
{
    public static TheoryData<string, string, string> Programs => new()
    {
        { "lit", Shaders.LitVertex, Shaders.LitFragment },
        { "lit without a texture", Shaders.LitVertexPlain, Shaders.LitFragmentPlain },
        { "lines and particles", Shaders.UnlitVertex, Shaders.UnlitFragment },
        { "sky", Shaders.SkyVertex, Shaders.SkyFragment },
    };

    [Theory]
    [MemberData(nameof(Programs))]
    public void Every_value_a_fragment_reads_is_written_by_its_vertex_shader(string program, string vertex, string fragment)
    {
        var written = Declared(vertex, "out");
        // Only the fragment's side is walked, so a vertex output that no fragment reads passes.
        foreach (var (name, type) in Declared(fragment, "in"))
        {
            Assert.True(written.TryGetValue(name, out var outType), $"{program}: the fragment shader reads {name}, which the vertex shader does not declare");
            Assert.Equal(type, outType);
            // A declaration alone gives no value, so the name must also stand directly before an
            // equals sign.
            Assert.Matches(new Regex($@"\b{name}\s*=", RegexOptions.Multiline), vertex);
        }
    }

    [Fact]
    public void The_plain_lit_program_carries_one_colour_and_no_texture_coordinates()
    {
        // It is made from the textured one by replacing lines: each replacement must have taken.
        var outs = Declared(Shaders.LitVertexPlain, "out");
        Assert.Equal(["fragColor"], outs.Keys);
        Assert.DoesNotContain("fragScale", Shaders.LitVertexPlain);
        Assert.DoesNotContain("fragAdd", Shaders.LitVertexPlain);
        Assert.DoesNotContain("fragTexCoord", Shaders.LitVertexPlain);
        // Light, emission and fog all still go into it.
        Assert.Matches(@"fragColor = vec4\(base\.rgb \* light \* visibility \+ emission \* visibility \+ fogColor \* \(1\.0 - visibility\), base\.a\);", Shaders.LitVertexPlain);
    }

    /// <summary>
    /// The line "out vec4 fragColor;" gives fragColor with the type vec4. The qualifier must come
    /// first on its line, and a name declared twice makes ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string> Declared(string source, string qualifier) =>
        Regex.Matches(source, $@"^\s*{qualifier}\s+(\w+)\s+(\w+)\s*;", RegexOptions.Multiline)
            .ToDictionary(m => m.Groups[2].Value, m => m.Groups[1].Value);
}
