#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
flat in vec4 fragTint;
flat in vec2 fragEffects;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColour;
uniform vec3 ambientColour;
uniform vec3 viewPosition;
uniform vec3 fogColour;
uniform float fogDensity;
uniform float ring;
uniform int pointCount;
uniform vec4 pointPositions[4];
uniform vec3 pointColours[4];
out vec4 finalColor;
// Warm gold is the player's colour alone.
const vec3 gold = vec3(0.91, 0.70, 0.24);
void main()
{
    vec4 tint = fragTint * colDiffuse;
    float glow = fragEffects.x;
    float highlight = fragEffects.y;
    vec3 toEye = viewPosition - fragPosition;
    float dist = length(toEye);
    float depth = dist * fogDensity;
    float fog = 1.0 - exp(-depth * depth);
    if (ring > 0.5)
    {
        // A bright band near the quad's edge over a faint pool, added to the light: the ground shows through.
        float r = length(fragTexCoord * 2.0 - 1.0);
        float band = smoothstep(0.58, 0.8, r) * (1.0 - smoothstep(0.84, 1.0, r));
        float pool = 0.22 * (1.0 - smoothstep(0.15, 0.8, r));
        finalColor = vec4(tint.rgb, (band + pool) * tint.a * (1.0 - fog));
        return;
    }
    vec4 albedo = texture(texture0, fragTexCoord) * tint;
    vec3 n = normalize(fragNormal);
    float direct = max(dot(n, -lightDirection), 0.0);
    float sky = 0.6 + 0.4 * n.y;
    vec3 light = ambientColour * sky + lightColour * direct;
    for (int i = 0; i < pointCount; i++)
    {
        vec3 toLight = pointPositions[i].xyz - fragPosition;
        float d = length(toLight);
        float fall = clamp(1.0 - d / pointPositions[i].w, 0.0, 1.0);
        float facing = 0.3 + 0.7 * max(dot(n, toLight / max(d, 1e-4)), 0.0);
        light += pointColours[i] * (fall * fall * facing);
    }
    float edge = 1.0 - max(dot(n, toEye / max(dist, 1e-4)), 0.0);
    float rim = edge * edge * edge;
    // The highlighted figure trades the moon's cold rim for a brighter warm one; its own colours stay.
    vec3 cold = lightColour * (rim * 0.22);
    vec3 warm = gold * (rim * 1.3);
    vec3 colour = albedo.rgb * mix(light, vec3(1.0), glow) + mix(cold, warm, highlight) * (1.0 - glow);
    finalColor = vec4(mix(colour, fogColour, fog), albedo.a);
}
