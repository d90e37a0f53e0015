/*
 * Checks that ShaderSource.WithDefines puts the defines where GLSL still finds #version first,
 * refuses unusable names and returns the source unchanged for an empty list.
 */
using Fizzwell.Engine.Rendering;

namespace Fizzwell.Engine.Tests;

public class ShaderSourceTests
{
    [Theory]
    // the #version line stays first, the defines follow it, and #line keeps the file's own numbering
    [InlineData("#version 330\nvoid main() {}\n", "#version 330\n#define A\n#define B_2\n#line 2\nvoid main() {}\n")]
    [InlineData("// note\n  #version 330 core\nx\n", "// note\n  #version 330 core\n#define A\n#define B_2\n#line 3\nx\n")]
    [InlineData("#version 330", "#version 330\n#define A\n#define B_2\n#line 2\n")]
    [InlineData("void main() {}\n", "#define A\n#define B_2\n#line 1\nvoid main() {}\n")]
    public void Defines_go_just_after_the_version_line(string source, string expected)
        => Assert.Equal(expected, ShaderSource.WithDefines(source, ["A", "B_2"]));

    /// <summary>
    /// A line break inside a name would start a new directive in the output.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("A B")]
    [InlineData("A\n#version 100")]
    public void A_name_that_is_not_a_preprocessor_name_is_refused(string name)
        => Assert.Throws<ArgumentException>(() => ShaderSource.WithDefines("#version 330\n", [name]));

    [Fact]
    public void No_defines_leave_the_source_as_it_is()
        => Assert.Equal("#version 330\nx", ShaderSource.WithDefines("#version 330\nx", []));
}
