#version 330
// Face mask: positions are render-target pixels (already posed and bent to the face);
// texture coordinates are the makeup layout; the picture under each vertex is looked up too.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform vec4 pictureRect; // x, y, width, height of the picture on the target, y down
out vec2 fragTexCoord;
out vec2 pictureUV;
out vec4 fragColor;
out vec2 targetPos;

void main() {
    fragTexCoord = vertexTexCoord;
    pictureUV = (vertexPosition.xy - pictureRect.xy) / pictureRect.zw;
    fragColor = vertexColor;
    targetPos = vertexPosition.xy;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
