#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 lightDirection;
uniform vec3 lightColour;
uniform vec3 ambientColour;
uniform vec3 viewPosition;
uniform vec3 fogColour;
uniform float fogDensity;
uniform float glow;
uniform int pointCount;
uniform vec4 pointPositions[4];
uniform vec3 pointColours[4];
out vec4 finalColor;
void main()
{
    vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse;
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
    vec3 toEye = viewPosition - fragPosition;
    float dist = length(toEye);
    float rim = pow(1.0 - max(dot(n, toEye / max(dist, 1e-4)), 0.0), 3.0);
    vec3 colour = albedo.rgb * mix(light, vec3(1.0), glow) + lightColour * (rim * 0.22 * (1.0 - glow));
    float depth = dist * fogDensity;
    float fog = 1.0 - exp(-depth * depth);
    finalColor = vec4(mix(colour, fogColour, fog), albedo.a);
}
