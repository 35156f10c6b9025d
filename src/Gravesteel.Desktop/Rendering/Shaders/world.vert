#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
flat out vec4 fragTint;
flat out vec2 fragEffects;
void main()
{
    // The projective row of an affine transform carries the part's colour and effects (see InstanceTint).
    float code = floor(instanceTransform[3][3] + 0.5);
    float effects = floor((code + 0.5) / 256.0);
    float highlighted = floor((effects + 0.5) / 101.0);
    fragTint = vec4(instanceTransform[0][3], instanceTransform[1][3], instanceTransform[2][3], (code - effects * 256.0) / 255.0);
    fragEffects = vec2((effects - highlighted * 101.0) / 100.0, highlighted);
    vec3 world = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
    mat3 linear = mat3(instanceTransform);
    // Dividing by each axis' squared scale turns the normal like the inverse transpose would.
    vec3 scale2 = vec3(dot(linear[0], linear[0]), dot(linear[1], linear[1]), dot(linear[2], linear[2]));
    fragNormal = linear * (vertexNormal / max(scale2, vec3(1e-8)));
    fragPosition = world;
    fragTexCoord = vertexTexCoord;
    gl_Position = mvp * vec4(world, 1.0);
}
