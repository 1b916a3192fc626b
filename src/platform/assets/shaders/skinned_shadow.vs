#version 330

// Depth only, for parts merged into one mesh: each vertex moved by its part's matrix.
in vec3 vertexPosition;
in vec2 vertexTexCoord;     // x: the vertex's joint

uniform mat4 mvp;
uniform mat4 joints[32];

void main()
{
    gl_Position = mvp * (joints[int(vertexTexCoord.x + 0.5)] * vec4(vertexPosition, 1.0));
}
