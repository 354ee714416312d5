using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Programs for Raylib's batch that do less per pixel than its default one (the texture times the vertex
/// colour), for a software renderer that pays for each instruction on every pixel. Each reads the
/// attributes and the matrix the batch sends, and draws the same picture as the default program where it is used:
/// <list type="bullet">
/// <item>the colour: untextured 2D triangles, which the default program draws with a 1x1 white texture read on every pixel;</item>
/// <item>the copy: a whole picture copied with white (the frame into the window, the scaled scene into the frame).</item>
/// </list>
/// </summary>
internal static class PlainPrograms
{
    private const string ColourVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string ColourFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>The vertex colour only.</summary>
    public static Shader LoadColour() => Load(ColourVertex, ColourFragment, "colour");

    /// <summary>The texture only (the vertex colour is left out: use it where the colour is white).</summary>
    public static Shader LoadCopy() => Load(CopyVertex, CopyFragment, "copy");

    private static Shader Load(string vertex, string fragment, string name)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) throw new InvalidOperationException($"The {name} program did not compile.");
        return shader;
    }
}
