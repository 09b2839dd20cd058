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
    /// Albedo is texture times colour. Meshes with normals get a soft light from over the viewer's shoulder,
    /// scaled so that a face turned straight to the camera shows its colour as it is (lightFacing is the
    /// light's cosine with the view direction); faces turned away darken. The absolute cosine keeps
    /// single-sided meshes lit from behind too. Meshes without normals are shown in their plain colour.
    /// </summary>
    public const string MeshFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform float lit;
        uniform float lightFacing;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
            float shade = 1.0;
            float len = length(fragNormal);
            if (lit > 0.5 && len > 1e-8)
            {
                shade = 0.38 + 0.62 * min(1.0, abs(dot(fragNormal / len, lightDirection)) / lightFacing);
            }
            finalColor = vec4(albedo.rgb * shade, 1.0);
        }
        """;

    /// <summary>
    /// One corner of a segment's screen-space quad. The position is this end, the normal slot carries the other
    /// end, and the texture coordinate's x says on which side of the segment the corner lies. Both ends are
    /// taken to clip space, cut at the near plane, moved nearer in depth as if pulled a small fraction of their
    /// distance towards the eye (so lines win against the surface they lie on while the model still hides lines
    /// behind it), and the corner is pushed sideways by half the width in pixels; the ends get square caps so
    /// outlines close at their corners. farDepth is (far + near) / (far − near), the depth of the far limit.
    /// </summary>
    public const string LineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec2 viewportSize;
        uniform float lineWidth;
        uniform float nearPlane;
        uniform float depthBias;
        uniform float farDepth;
        void main()
        {
            vec4 a = mvp * vec4(vertexPosition, 1.0);
            vec4 b = mvp * vec4(vertexNormal, 1.0);
            float limit = nearPlane * 1.0001;
            if (a.w < limit && b.w < limit)
            {
                gl_Position = vec4(0.0, 0.0, 2.0, 1.0);
                return;
            }
            if (a.w < limit)
            {
                a = mix(a, b, (limit - a.w) / (b.w - a.w));
            }
            else if (b.w < limit)
            {
                b = mix(b, a, (limit - b.w) / (a.w - b.w));
            }
            vec2 halfSize = viewportSize * 0.5;
            vec2 along = (b.xy / b.w - a.xy / a.w) * halfSize;
            float len = length(along);
            along = len > 1e-6 ? along / len : vec2(1.0, 0.0);
            vec2 across = vec2(-along.y, along.x);
            vec2 offset = (across * vertexTexCoord.x - along) * (0.5 * lineWidth);
            a.xy += offset / halfSize * a.w;
            a.z -= depthBias * (farDepth * a.w - a.z);
            gl_Position = a;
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
