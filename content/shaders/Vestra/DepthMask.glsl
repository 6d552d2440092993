// Occluder: writes depth only, so whatever is drawn later behind it is hidden, while the colour and
// alpha already in the target stay untouched. Drawn before ordinary geometry.
// @queue 1990
// @colormask none
// @zwrite on
#vertex
#version 330
in vec3 vertexPosition;
uniform mat4 vestra_MVP;
void main()
{
    gl_Position = vestra_MVP * vec4(vertexPosition, 1.0);
}
#fragment
#version 330
out vec4 fragColor;
void main()
{
    fragColor = vec4(0.0);
}
