#version 330
// Softens the stair steps of the world's edges in one pass over the finished picture. Where the brightness
// hardly changes around a pixel it stays as it is; across an edge it is blended with pixels along the edge,
// which cross the steps and so average them out.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texelSize;
out vec4 finalColor;
float brightness(vec3 c) { return dot(c, vec3(0.3, 0.59, 0.11)); }
void main()
{
    // The picture is drawn one texel to a pixel: the neighbours are read whole, without filtering.
    ivec2 at = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    vec3 centre = texelFetch(texture0, at, 0).rgb;
    float c = brightness(centre);
    float n = brightness(texelFetch(texture0, ivec2(at.x, min(at.y + 1, last.y)), 0).rgb);
    float s = brightness(texelFetch(texture0, ivec2(at.x, max(at.y - 1, 0)), 0).rgb);
    float e = brightness(texelFetch(texture0, ivec2(min(at.x + 1, last.x), at.y), 0).rgb);
    float w = brightness(texelFetch(texture0, ivec2(max(at.x - 1, 0), at.y), 0).rgb);
    float low = min(c, min(min(n, s), min(e, w)));
    float high = max(c, max(max(n, s), max(e, w)));
    float contrast = high - low;
    // Dark night scenes have small steps: the threshold follows the local brightness.
    if (contrast < max(0.035, high * 0.15))
    {
        finalColor = vec4(centre, 1.0);
        return;
    }
    vec2 gradient = vec2(e - w, n - s);
    vec2 along = vec2(-gradient.y, gradient.x);
    float length2 = dot(along, along);
    along = length2 > 1e-8 ? along * inversesqrt(length2) : vec2(1.0, 0.0);
    // A near-horizontal or near-vertical edge has long steps: reach further along it. Two filtered reads each
    // average a pair of pixels, so two reads cover four.
    float reach = 1.25 + 1.25 * abs(abs(along.x) - abs(along.y));
    vec2 step = along * texelSize * reach;
    vec3 blended = (centre + texture(texture0, fragTexCoord + step).rgb + texture(texture0, fragTexCoord - step).rgb) / 3.0;
    float amount = clamp(contrast / max(high, 1e-4), 0.0, 1.0);
    finalColor = vec4(mix(centre, blended, amount), 1.0);
}
