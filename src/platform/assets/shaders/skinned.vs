#version 330

// Lit parts merged into one mesh: each vertex is moved by its part's matrix, then lit as any other.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;     // x: the vertex's joint
in vec4 vertexColor;        // the part's colour

uniform mat4 mvp;           // view and projection: the mesh itself is drawn unmoved
uniform mat4 joints[32];    // each part's own world matrix

out vec3 fragPosition;
out vec3 fragNormal;
out vec4 fragColor;

void main()
{
    mat4 m = joints[int(vertexTexCoord.x + 0.5)];
    vec4 world = m * vec4(vertexPosition, 1.0);
    // The inverse transpose without an inverse: the cofactors, with the sign of the determinant (a mirrored part).
    vec3 c0 = m[0].xyz, c1 = m[1].xyz, c2 = m[2].xyz;
    vec3 n = cross(c1, c2) * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z;
    n *= sign(dot(c0, cross(c1, c2)));
    fragPosition = world.xyz;
    fragNormal = normalize(n);
    fragColor = vertexColor;
    gl_Position = mvp * world;
}
