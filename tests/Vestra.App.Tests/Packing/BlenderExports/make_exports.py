# Makes the Blender exports beside this script with Blender's own glTF exporter (Debian's blender 3.4, which also needs python3-numpy):
#   blender -b --factory-startup --python make_exports.py -- .
# Blender 3.4 writes the boolean custom properties of the physics extras as 1 and 0.
import bpy, sys
out = sys.argv[sys.argv.index("--") + 1]

def reset():
    bpy.ops.wm.read_factory_settings(use_empty=True)

def empty(name, parent=None, loc=(0, 0, 0)):
    o = bpy.data.objects.new(name, None)
    bpy.context.scene.collection.objects.link(o)
    o.parent = parent
    o.location = loc
    return o

def material(name, colour, metallic, roughness, alpha=1.0):
    m = bpy.data.materials.new(name)
    m.use_nodes = True
    p = m.node_tree.nodes["Principled BSDF"]
    p.inputs["Base Color"].default_value = (*colour, 1)
    p.inputs["Metallic"].default_value = metallic
    p.inputs["Roughness"].default_value = roughness
    if alpha < 1:
        p.inputs["Alpha"].default_value = alpha
        m.blend_method = 'BLEND'
    return m

def box(name, size, loc, parent, mat):
    mesh = bpy.data.meshes.new(name)
    sx, sy, sz = (s / 2 for s in size)
    v = [(x * sx, y * sy, z * sz) for x in (-1, 1) for y in (-1, 1) for z in (-1, 1)]
    f = [(0, 1, 3, 2), (4, 6, 7, 5), (0, 4, 5, 1), (2, 3, 7, 6), (0, 2, 6, 4), (1, 5, 7, 3)]
    mesh.from_pydata(v, [], f)
    mesh.materials.append(mat)
    o = bpy.data.objects.new(name, mesh)
    bpy.context.scene.collection.objects.link(o)
    o.parent = parent
    o.location = loc
    return o

def export(path):
    bpy.ops.export_scene.gltf(filepath=path, export_format='GLB', export_extras=True, export_yup=True, export_apply=True)

# Glasses, 1 m wide, facing Blender's front view (-Y).
reset()
gold = material("Gold", (0.9, 0.7, 0.3), 0.7, 0.3)
glass = material("Glass", (0.8, 0.9, 1.0), 0.0, 0.05, alpha=0.2)
g = empty("Glasses")
c = empty("Container", g)
frame = empty("Frame", c)
box("Rims_COLOR", (1.0, 0.04, 0.3), (0, 0, 0), frame, gold)
box("Temples_COLOR", (0.96, 0.9, 0.03), (0, 0.45, 0.08), frame, gold)
box("Lens", (0.8, 0.01, 0.24), (0, -0.03, 0), c, glass)
export(out + "/eyewear/blender_glasses.glb")

# Earrings in decimetres: a pivot at each side's origin and a drop hanging from it on a ball socket.
reset()
silver = material("Silver", (0.8, 0.8, 0.85), 0.7, 0.3)
pair = empty("Pair")
for side in ("Left", "Right"):
    s = empty(side + "Earring", pair)
    pivot = empty(side + "Pivot", s)
    pivot["rigidBody"] = {"mass": 0.001, "kinematic": True, "useGravity": False, "radius": 0.02}
    box(side + "Post", (0.02, 0.06, 0.02), (0, 0.03, 0), pivot, silver)
    drop = box(side + "Drop_COLOR", (0.06, 0.02, 0.2), (0, 0, -0.12), s, silver)
    drop["rigidBody"] = {"mass": 0.0015, "drag": 3, "angularDrag": 3, "radius": 0.03}
    drop["joint"] = {"type": "ballSocket", "connectedNode": side + "Earring/" + side + "Pivot", "anchor": [0, 0.12, 0], "limits": {"swing": 40}}
export(out + "/earring/blender_drops.glb")
