#version 330
// The round outline of a sphere caster, at the depth of its surface facing the light.
in vec2 corner;
flat in float frontDepth;

void main()
{
    float rho2 = dot(corner, corner);
    if (rho2 > 1.0) discard;
    gl_FragDepth = gl_FragCoord.z + frontDepth * sqrt(1.0 - rho2);
}
