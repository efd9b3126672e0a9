namespace Mirovale.Engine.Raylib.Rendering;

/// <summary>
/// Our GLSL 330 shaders. Instanced ones read a per-instance <c>mat4 instanceTransform</c> holding
/// the engine's row-vector world matrix with the instance colour packed in its fourth column
/// (see <see cref="Mirovale.Engine.InstanceBatch.Instances"/>), so positions are transformed as
/// <c>v * m</c> and the colour costs no extra attribute.
/// </summary>
internal static class Shaders
{
    private const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            // A little extra light from the sky keeps shaded sides readable.
            float sky = 0.8 + 0.2 * n.y;
            vec3 light = ambient * sky + lightColor * sun;
            vec4 tex = texture(texture0, fragTexCoord);
            finalColor = vec4(fragColor.rgb * tex.rgb * light, fragColor.a * tex.a);
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 viewProj;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            mat4 m = instanceTransform;
            vec4 tint = m[3];
            m[3] = vec4(0.0, 0.0, 0.0, 1.0);
            vec4 world = vec4(vertexPosition, 1.0) * m;
            fragNormal = (vec4(vertexNormal, 0.0) * m).xyz;
            fragColor = vertexColor * tint;
            fragTexCoord = vertexTexCoord;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>The lit fragment without a texture fetch: model parts are plain colours, and under software GL every fetch counts.</summary>
    public const string InstancedFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            finalColor = vec4(fragColor.rgb * (ambient * sky + lightColor * sun), fragColor.a);
        }
        """;

    /// <summary>One draw per part: raylib's model matrix and diffuse colour, texture offset and repeat.</summary>
    public const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 colDiffuse;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        void main()
        {
            fragNormal = mat3(matModel) * vertexNormal;
            fragColor = vertexColor * colDiffuse;
            fragTexCoord = vertexTexCoord * uvScale + uvOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SingleFragment = LitFragment;

    /// <summary>Blob shadows: instanced discs, dark in the middle and fading to the rim.</summary>
    public const string ShadowVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 viewProj;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = viewProj * (vec4(vertexPosition, 1.0) * instanceTransform);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord - vec2(0.5)) * 2.0;
            float a = strength * (1.0 - smoothstep(0.45, 1.0, d));
            finalColor = vec4(0.0, 0.0, 0.0, a);
        }
        """;

    /// <summary>
    /// Parts placed on the CPU (see <see cref="MergedParts"/>): world positions, normals as signed
    /// bytes, colours at half scale. The light is worked out per corner: the parts are flat-faced, so
    /// a face's corners share its normal and the face comes out as lit per pixel would, while a
    /// software GL has one colour to carry across each triangle instead of a colour and a normal.
    /// </summary>
    public const string MergedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec4 vertexDirection;
        layout(location = 2) in vec4 vertexColor;
        uniform mat4 viewProj;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(vertexDirection.xyz);
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.8 + 0.2 * n.y;
            vec4 c = vertexColor * 2.0;
            fragColor = vec4(c.rgb * (ambient * sky + lightColor * sun), c.a);
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MergedFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>Blob shadows placed on the CPU: the offset from the disc's centre rides in the direction bytes.</summary>
    public const string MergedShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec4 vertexDirection;
        uniform mat4 viewProj;
        out vec2 fragOffset;
        void main()
        {
            fragOffset = vertexDirection.xy;
            gl_Position = viewProj * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MergedShadowFragment = """
        #version 330
        in vec2 fragOffset;
        uniform float strength;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragOffset);
            float a = strength * (1.0 - smoothstep(0.45, 1.0, d));
            finalColor = vec4(0.0, 0.0, 0.0, a);
        }
        """;
}
