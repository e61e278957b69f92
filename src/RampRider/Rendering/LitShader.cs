namespace RampRider.Host.Rendering;

/// <summary>
/// GLSL 330 sources of the world shader: a sun with shadow map, hemispheric ambient, point and spot lights, emission
/// and distance fog; one variant per draw and one for instanced draws of many copies of a mesh, each with and without
/// the point and spot lights and the shadow map. The CPU renderer runs both sides of every branch and a loop's body at
/// least once, so what a draw does not need is left out of its program rather than skipped at run time.
/// </summary>
internal static class LitShader
{
    public const int MaxLights = 12;

    // raylib leaves per-instance attribute state in the mesh's vertex array, and binds its own attributes to
    // locations 0 to 7; the instance matrix takes fixed locations above them so no pass can clobber another's.
    private const string InstanceAttribute = "layout(location = 8) in mat4 instanceTransform;";

    public static string Vertex(bool instanced, bool shadow) => $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        {{(instanced ? InstanceAttribute : "")}}
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvOffset;
        uniform vec2 uvScale;
        uniform mat4 lightVP;
        out vec3 fragPos;
        {{(shadow ? "out vec3 fragLight;" : "")}}
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
        {{(instanced
            ? """
                  mat4 model = instanceTransform;
                  // For rotation and axis scale (and the mirror), the inverse transpose is the matrix itself with
                  // each axis divided by its squared length: no per-vertex inverse (the CPU renderer shades
                  // vertices on the calling thread).
                  mat3 a = mat3(model);
                  vec3 s2 = vec3(dot(a[0], a[0]), dot(a[1], a[1]), dot(a[2], a[2]));
                  fragNormal = normalize(a * (vertexNormal / s2));
                  vec4 world = model * vec4(vertexPosition, 1.0);
                  gl_Position = mvp * world;
              """
            : """
                  vec4 world = matModel * vec4(vertexPosition, 1.0);
                  fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                  gl_Position = mvp * vec4(vertexPosition, 1.0);
              """)}}
            fragPos = world.xyz;
            {{(shadow ? "fragLight = (lightVP * world).xyz * 0.5 + 0.5; // orthographic: interpolates exactly" : "")}}
            fragUv = vertexTexCoord * uvScale + uvOffset;
            fragColor = vertexColor;
        }
        """;

    public static string Fragment(bool lights, bool shadow) => $$"""
        #version 330
        #define MAXL {{MaxLights}}
        {{(lights ? "#define LIGHTS" : "")}}
        {{(shadow ? "#define SHADOW" : "")}}
        in vec3 fragPos;
        #ifdef SHADOW
        in vec3 fragLight;
        #endif
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambSky;
        uniform vec3 ambGround;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform int lightCount;
        uniform vec3 lightBoxMin;
        uniform vec3 lightBoxMax;
        uniform vec4 lightPos[MAXL];
        uniform vec4 lightColor[MAXL];
        uniform vec4 lightDir[MAXL];
        uniform sampler2DShadow shadowMap;
        out vec4 finalColor;

        float sunShadow(vec3 n)
        {
        #ifndef SHADOW
            return 1.0;
        #else
            vec3 p = fragLight;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.003 * (1.0 - dot(n, -sunDir)), 0.001);
            // The depth texture compares in hardware with linear filtering: one fetch gives a 2x2 soft edge.
            return texture(shadowMap, vec3(p.xy, p.z - bias));
        #endif
        }

        void main()
        {
            vec4 tex = texture(texture0, fragUv);
            vec4 base = tex * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n; // engine front faces are OpenGL back faces (see the renderer)
            vec3 rgb;
            if (unlit != 0)
            {
                rgb = base.rgb;
            }
            else
            {
                float up = n.y * 0.5 + 0.5;
                vec3 light = mix(ambGround, ambSky, up);
                float d = max(dot(n, -sunDir), 0.0);
                if (d > 0.0) light += sunColor * d * sunShadow(n);
        #ifdef LIGHTS
                // Pixels outside the box around every reaching light's range skip the loop at once.
                bool nearLights = all(greaterThanEqual(fragPos, lightBoxMin)) && all(lessThanEqual(fragPos, lightBoxMax));
                for (int i = 0; nearLights && i < lightCount; i++)
                {
                    vec3 toL = lightPos[i].xyz - fragPos;
                    float dist = length(toL);
                    float range = lightPos[i].w;
                    if (dist >= range) continue;
                    vec3 l = toL / max(dist, 0.0001);
                    float att = 1.0 - dist / range;
                    att *= att;
                    if (lightColor[i].w > 0.5)
                    {
                        float c = dot(-l, lightDir[i].xyz);
                        att *= smoothstep(lightDir[i].w, lightDir[i].w + 0.08, c);
                    }
                    light += lightColor[i].rgb * att * (max(dot(n, l), 0.0) * 0.85 + 0.15);
                }
        #endif
                rgb = base.rgb * light;
            }
            rgb += emission;
            if (fogParams.z > 0.5)
            {
                float dist = length(fragPos - viewPos);
                float f = clamp((dist - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>Depth-only pass for the sun's shadow map.</summary>
    public static string DepthVertex(bool instanced) => $$"""
        #version 330
        in vec3 vertexPosition;
        {{(instanced ? InstanceAttribute : "")}}
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * {{(instanced ? "instanceTransform * " : "")}}vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;
}
