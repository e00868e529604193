namespace Plumtoe.Desktop.Window;

/// <summary>The lit surface shader: one sun with a soft wrap-around falloff, a sky-and-ground ambient, a faint rim and distance fog.</summary>
internal static class Shaders
{
    /// <summary>Point lights drawn at once (muzzle flashes, blasts); the newest win.</summary>
    public const int MaxPointLights = 4;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragColor = vertexColor;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit surface with a fixed number of point lights, with or without fog and a texture. Software GL
    /// runs every instruction of a shader for every pixel, a loop with no light to go through, fog that
    /// fades nothing and a white texture included, so each combination is its own program.
    /// </summary>
    public static string LitFragment(int pointLights, bool fog, bool textured) => $$"""
        #version 330
        #define POINT_LIGHTS {{pointLights}}
        #define FOG {{(fog ? 1 : 0)}}
        #define TEXTURED {{(textured ? 1 : 0)}}
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec4 uvTransform;
        uniform vec3 pointPos[{{MaxPointLights}}];
        uniform vec3 pointColor[{{MaxPointLights}}];
        uniform float pointRange[{{MaxPointLights}}];
        out vec4 finalColor;
        void main()
        {
            // Batched meshes carry their colour in their vertices; a mesh drawn alone has white there.
        #if TEXTURED
            // Offsets and scales are given bottom-up, like the engine's textures.
            vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) * uvTransform.zw + uvTransform.xy;
            vec4 base = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * colDiffuse * fragColor;
        #else
            vec4 base = colDiffuse * fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            vec3 toEye = normalize(viewPos - fragPosition);
            float ndl = dot(n, -lightDir);
            float soft = clamp(ndl * 0.55 + 0.45, 0.0, 1.0);
            float hemi = mix(0.72, 1.08, n.y * 0.5 + 0.5);
            vec3 light = ambientColor * hemi + lightColor * (soft * soft) * 0.62 + lightColor * max(ndl, 0.0) * 0.18;
            for (int i = 0; i < POINT_LIGHTS; i++)
            {
                vec3 toLight = pointPos[i] - fragPosition;
                float fall = clamp(1.0 - length(toLight) / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * (fall * fall) * clamp(dot(n, normalize(toLight)) * 0.6 + 0.4, 0.0, 1.0);
            }
            float facing = 1.0 - max(dot(n, toEye), 0.0);
            float rim = facing * facing * facing * 0.18;
            vec3 c = base.rgb * light + skyColor * rim;
        #if FOG
            float d = distance(viewPos, fragPosition);
            float f = fogParams.z * clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
            c = mix(c, fogColor, f);
        #endif
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>
    /// Flat shapes in their vertex colours (the sky, the interface's panels): what the default program draws
    /// with its white texture, without looking the texture up for every pixel.
    /// </summary>
    public const string PlainVertex = """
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

    public const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>An unlit surface: its texture times its colour, as it is.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) * uvTransform.zw + uvTransform.xy;
            finalColor = texture(texture0, vec2(uv.x, 1.0 - uv.y)) * colDiffuse * fragColor;
        }
        """;

}
