#version 330
// Balls as quads facing the camera; sphere.fs finds the sphere's surface on each pixel's ray, so a
// ball is round at any size from four vertices. The quad is the sprite quad (corners at +-0.5 on
// XZ); the model matrix's translation is the centre and its first column's length the radius.
layout(location = 0) in vec3 vertexPosition;
#ifdef INSTANCED
layout(location = 10) in mat4 instanceTransform;
layout(location = 14) in vec4 instanceColor;
layout(location = 15) in vec4 instanceParams;
#else
uniform mat4 matModel;
uniform vec4 objectColor;
uniform vec4 objectParams;
#endif
uniform mat4 matViewProj;
uniform vec3 cameraPos;

out vec3 fragPosition;
flat out vec3 sphereCenter;
flat out float sphereRadius;
out vec4 fragColor;
out vec4 fragParams;

void main()
{
#ifdef INSTANCED
    mat4 model = instanceTransform;
    fragColor = instanceColor;
    fragParams = instanceParams;
#else
    mat4 model = matModel;
    fragColor = objectColor;
    fragParams = objectParams;
#endif
    vec3 c = model[3].xyz;
    float r = length(model[0].xyz);
    vec3 toCamera = cameraPos - c;
    float d = max(length(toCamera), r * 1.05);
    vec3 f = toCamera / max(length(toCamera), 1e-6);
    vec3 helper = abs(f.y) < 0.99 ? vec3(0.0, 1.0, 0.0) : vec3(1.0, 0.0, 0.0);
    vec3 right = normalize(cross(helper, f));
    vec3 up = cross(f, right);
    // seen in perspective the outline is wider than the radius: cover the tangent cone at the centre
    float half_ = r / sqrt(1.0 - (r * r) / (d * d));
    vec2 corner = vertexPosition.xz * 2.0;
    vec3 world = c + (corner.x * right + corner.y * up) * half_;
    fragPosition = world;
    sphereCenter = c;
    sphereRadius = r;
    gl_Position = matViewProj * vec4(world, 1.0);
}
