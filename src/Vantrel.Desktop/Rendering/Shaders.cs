namespace Vantrel.Desktop.Rendering;

/// <summary>
/// GLSL sources. Attribute and uniform names are raylib's defaults, so its mesh drawing binds buffers,
/// matrices, colour and texture by itself.
/// </summary>
internal static class Shaders
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Albedo is texture times colour. Meshes with normals get a soft light from over the viewer's shoulder;
    /// the absolute cosine keeps single-sided meshes lit from behind too. Meshes without normals (flat pieces,
    /// paper) are shown in their plain colour.
    /// </summary>
    public const string MeshFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            float shade = 1.0;
            float len = length(fragNormal);
            if (lit > 0.5 && len > 1e-8)
            {
                shade = 0.38 + 0.62 * abs(dot(fragNormal / len, lightDirection));
            }
            finalColor = vec4(albedo.rgb * shade, 1.0);
        }
        """;

    /// <summary>
    /// One corner of a segment's screen-space quad. The position is this end, the normal slot carries the other
    /// end, and the texture coordinate's x says on which side of the segment the corner lies. Both ends are
    /// clipped to the near plane, pulled towards the eye by a small fraction of their distance (so lines win
    /// against the surface they lie on while the model still hides lines behind it), projected, and pushed
    /// sideways by half the width in pixels; the ends get square caps so outlines close at their corners.
    /// </summary>
    public const string LineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform vec2 viewportSize;
        uniform float lineWidth;
        uniform float nearPlane;
        uniform float depthBias;
        void main()
        {
            mat4 modelView = matView * matModel;
            vec4 a = modelView * vec4(vertexPosition, 1.0);
            vec4 b = modelView * vec4(vertexNormal, 1.0);
            a.xyz *= 1.0 - depthBias;
            b.xyz *= 1.0 - depthBias;
            float limit = -nearPlane * 1.0001;
            if (a.z > limit && b.z > limit)
            {
                gl_Position = vec4(0.0, 0.0, 2.0, 1.0);
                return;
            }
            if (a.z > limit)
            {
                a = mix(a, b, (limit - a.z) / (b.z - a.z));
            }
            else if (b.z > limit)
            {
                b = mix(b, a, (limit - b.z) / (a.z - b.z));
            }
            vec4 clipA = matProjection * a;
            vec4 clipB = matProjection * b;
            vec2 halfSize = viewportSize * 0.5;
            vec2 screenA = clipA.xy / clipA.w * halfSize;
            vec2 screenB = clipB.xy / clipB.w * halfSize;
            vec2 along = screenB - screenA;
            float len = length(along);
            along = len > 1e-6 ? along / len : vec2(1.0, 0.0);
            vec2 across = vec2(-along.y, along.x);
            vec2 offset = (across * vertexTexCoord.x - along) * (0.5 * lineWidth);
            clipA.xy += offset / halfSize * clipA.w;
            gl_Position = clipA;
        }
        """;

    public const string LineFragment = """
        #version 330
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(colDiffuse.rgb, 1.0);
        }
        """;
}
