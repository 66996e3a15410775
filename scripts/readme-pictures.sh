#!/usr/bin/env bash
# Makes the README's pictures of the demo host, the dressing room and the customisation scene with the program
# itself, headless, over its channels, on a data folder of its own (so the pictures show the demo as seeded).
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Kestrova.Desktop/Kestrova.Desktop.csproj -c Release -nologo -v q -clp:ErrorsOnly >&2
exe=src/Kestrova.Desktop/bin/Release/net10.0/Kestrova.dll
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
docs=$(pwd)/docs

# The host after a visit to the dressing room, and the room itself, as a person signing in as Alice sees them.
printf '%s\n' \
  '{"cmd":"tap","target":"Account_user-alice"}' \
  '{"cmd":"wait","target":"BtnDressingRoom","active":true,"frames":900}' \
  '{"cmd":"frames","n":60}' \
  '{"cmd":"tap","target":"BtnDressingRoom"}' \
  '{"cmd":"wait","target":"QuitButton","active":true,"frames":1200}' \
  '{"cmd":"wait","target":"LoadingPanel","active":false,"frames":1200}' \
  '{"cmd":"frames","n":90}' \
  "{\"cmd\":\"screenshot\",\"path\":\"$docs/dressing-room.png\"}" \
  '{"cmd":"tap","target":"QuitButton"}' \
  '{"cmd":"wait","target":"MainSceneCanvas","active":true,"frames":600}' \
  '{"cmd":"frames","n":90}' \
  "{\"cmd\":\"screenshot\",\"path\":\"$docs/demo-host.png\"}" \
  '{"cmd":"quit"}' |
  KESTROVA_DATA="$data/host" dotnet "$exe" --headless --driver stdio --clock stepped >/dev/null

# The customisation scene on Alice's twin with the hair tab open, as the README's channel lines make it.
printf '%s\n' \
  '{"auth":{"email":"alice@kestrova.test","password":"kestrova-demo"}}' \
  '{"object":"TransferDataService","method":"ReceiveFlutterData","arg":"{\"userId\":\"user-alice\",\"ugcId\":\"soul-alice-twin\",\"isVisitor\":false,\"isTiwn\":true,\"worldId\":\"world-harbor\",\"worldName\":\"Harbor Town\"}"}' \
  '{"object":"TransferDataService","method":"TransferScene","arg":"CharacterCustomScene"}' \
  '{"cmd":"wait","target":"SafeAreaPanel","active":true,"frames":1200}' \
  '{"cmd":"tap","target":"TogHair"}' \
  '{"cmd":"frames","n":40}' \
  "{\"cmd\":\"screenshot\",\"path\":\"$docs/custom-scene.png\"}" \
  '{"cmd":"quit"}' |
  KESTROVA_DATA="$data/scene" dotnet "$exe" --headless --host stdio --clock stepped >/dev/null
echo "wrote docs/demo-host.png, docs/dressing-room.png and docs/custom-scene.png" >&2
