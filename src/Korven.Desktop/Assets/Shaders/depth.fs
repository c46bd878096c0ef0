#version 330
// Shadow casters write depth only.
void main()
{
}
