namespace Quorrel.Engine.Rendering;

/// <summary>The one shader of the 3D pass: a directional light plus ambient (or unlit), linear
/// fog on the depth along the camera's forward axis, a per-draw tint and opacity, vertex colours
/// and an optional main texture with tiling.</summary>
/// <remarks>Attribute and matrix names are raylib's, so DrawMesh fills mvp, matModel and
/// matNormal; batched draws (effects) use the same program with an identity model matrix.</remarks>
internal static class LitShader
{
    /// <summary>The vertex shader; <paramref name="parts"/> places each vertex by its part's matrices
    /// (part index in the second texture channel, rows in "parts", six per part) instead of matModel.</summary>
    public static string Vertex(bool parts) => parts
        ? "#version 330\n#define PARTS\n#define MAX_PART_ROWS " + (PartsGroup.MaxParts * 6) + "\n" + VertexBody
        : "#version 330\n" + VertexBody;

    const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        #ifdef PARTS
        in vec2 vertexTexCoord2;
        uniform vec4 parts[MAX_PART_ROWS];
        #endif
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
        #ifdef PARTS
            int k = int(vertexTexCoord2.x + 0.5) * 6;
            vec4 p = vec4(vertexPosition, 1.0);
            fragWorld = vec3(dot(parts[k], p), dot(parts[k + 1], p), dot(parts[k + 2], p));
            fragNormal = vec3(dot(parts[k + 3].xyz, vertexNormal), dot(parts[k + 4].xyz, vertexNormal), dot(parts[k + 5].xyz, vertexNormal));
            gl_Position = mvp * vec4(fragWorld, 1.0);
        #else
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
        }
        """;

    /// <summary>The fragment shader; <paramref name="textured"/> adds the main texture. Texture fetches
    /// are costly on software rasterisers, so plain colours use the variant without one.</summary>
    public static string Fragment(bool textured) => textured ? "#version 330\n#define TEXTURED\n" + FragmentBody : "#version 330\n" + FragmentBody;

    const string FragmentBody = """
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform float opacity;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec3 camForward;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = tint * fragColor;
        #ifdef TEXTURED
            base *= texture(texture0, fragTexCoord);
        #endif
            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                float len = length(fragNormal);
                vec3 n = len > 1e-4 ? fragNormal / len : vec3(0.0, 1.0, 0.0);
                rgb *= ambient + lightColor * max(dot(n, -lightDir), 0.0);
            }
            if (fogParams.z > 0.5)
            {
                float depth = dot(fragWorld - camPos, camForward);
                float f = clamp((depth - fogParams.x) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, base.a * opacity);
        }
        """;
}
