#!/usr/bin/env bash
# Makes the face detector's test photos again: 256×256 crops of scikit-image's sample pictures (Debian's
# python3-skimage; Pillow from python3-pil), saved as PNG, then checks their hashes. Sources and licences in
# NOTICE.md beside this script.
set -euo pipefail
cd "$(dirname "$0")"
data=/usr/lib/python3/dist-packages/skimage/data
[[ -d "$data" ]] || { echo "make.sh: install python3-skimage (apt-get install -y --no-install-recommends python3-skimage)" >&2; exit 1; }
/usr/bin/python3 - "$data" <<'PY'
import sys
from PIL import Image
data = sys.argv[1]
crops = {  # name: (source, left, top), each 256x256
    "astronaut": ("astronaut.png", 96, 0),
    "camera": ("camera.png", 96, 0),
    "chelsea": ("chelsea.png", 100, 0),
    "coffee": ("coffee.png", 250, 40),
}
for name, (source, left, top) in crops.items():
    picture = Image.open(f"{data}/{source}").convert("RGB")
    picture.crop((left, top, left + 256, top + 256)).save(f"{name}.png", optimize=True)
PY
sha256sum -c --quiet SHA256SUMS && echo "make.sh: the four crops match their hashes"
