#version 330

// Nothing but depth is kept; the colour is thrown away.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
