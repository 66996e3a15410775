// Signs in, reads, queries, runs a transaction, uploads and downloads, and calls functions through the
// official JS SDKs connected to the local cloud with their emulator-connect functions. Prints one JSON line.
import { initializeApp } from "firebase/app";
import { getAuth, connectAuthEmulator, signInWithEmailAndPassword } from "firebase/auth";
import { getFirestore, connectFirestoreEmulator, doc, getDoc, collection, query, where, getDocs, setDoc, runTransaction, getCount, getAggregate, sum, average } from "firebase/firestore/lite";
import { getStorage, connectStorageEmulator, ref, uploadBytes, getDownloadURL, getBytes, updateMetadata } from "firebase/storage";
import { getFunctions, connectFunctionsEmulator, httpsCallable } from "firebase/functions";

/**
 * The first argument after the script name is the port of the running cloud.
 */
const port = Number(process.argv[2]);
/**
 * The project id has to match the one in the server's document paths, since the SDK builds its
 * resource names from it.
 */
const app = initializeApp({ apiKey: "kestrova-local-api-key", projectId: "kestrova-demo", storageBucket: "kestrova-demo.appspot.com", appId: "1:1:web:1" });
const auth = getAuth(app);
// Each connect call has to come before the first request of its service, as the SDKs don't allow
// switching to an emulator after that. Auth takes a full URL, the others a host and a port.
connectAuthEmulator(auth, `http://127.0.0.1:${port}`, { disableWarnings: true });
const db = getFirestore(app);
connectFirestoreEmulator(db, "127.0.0.1", port);
const storage = getStorage(app);
connectStorageEmulator(storage, "127.0.0.1", port);
const functions = getFunctions(app);
connectFunctionsEmulator(functions, "127.0.0.1", port);

const results = {};
/**
 * Stores a step's return value under its name, or a text starting with "ERROR" if it throws, so
 * one failure doesn't stop the later steps. A refusal therefore shows up as a result like any
 * other. A step that returns undefined vanishes from the output, because JSON.stringify drops such
 * keys.
 */
async function step(name, fn) {
  try { results[name] = await fn(); } catch (e) { results[name] = "ERROR " + (e.code ?? "") + " " + e.message; }
}
// Has to come first: the steps after it run one by one as alice.
await step("signIn", async () => (await signInWithEmailAndPassword(auth, "alice@example.test", "test-password")).user.uid);
await step("getDoc", async () => (await getDoc(doc(db, "users", "alice"))).data().stars);
await step("query", async () => (await getDocs(query(collection(db, "equips"), where("is_active", "==", true), where("is_production", "==", true)))).docs.map(d => d.id).join(","));
// Three path segments name a collection inside a document, here the one under inv-alice.
await step("subQuery", async () => (await getDocs(query(collection(db, "inventories", "inv-alice", "equips_collection"), where("equipped_by_id", "==", "")))).docs.map(d => d.id).join(","));
await step("deniedRead", async () => (await getDoc(doc(db, "inventories", "inv-bob"))).data());
// Returns a fixed word, so a write that gets through is visible in the output.
await step("deniedWrite", async () => { await setDoc(doc(db, "users", "alice"), { stars: 1 }); return "written"; });
await step("count", async () => (await getCount(query(collection(db, "equips"), where("is_active", "==", true)))).data().count);
await step("aggregate", async () => {
  const a = (await getAggregate(query(collection(db, "equips"), where("is_active", "==", true), where("is_production", "==", true)),
    { total: sum("current_price"), mean: average("current_price") })).data();
  // Two fixed decimals keep the text stable: prices of 10 and 15 would give "25:12.50".
  return `${a.total}:${a.mean.toFixed(2)}`;
});
await step("deniedCount", async () => (await getCount(collection(db, "inventories"))).data().count);
// The callback only reads, and its return value becomes the result of the transaction.
await step("readTransaction", async () => runTransaction(db, async t => (await t.get(doc(db, "equips", "hat1"))).data().current_price));
await step("upload", async () => (await uploadBytes(ref(storage, "souls/body_photo/alice-soul.png"), new Uint8Array([137, 80, 78, 71, 13, 10, 26, 10]), { contentType: "image/png" })).metadata.size);
// Needs the object from the upload step. The update doesn't mention contentType, so the output
// shows whether it was kept.
await step("updateMetadata", async () => {
  const m = await updateMetadata(ref(storage, "souls/body_photo/alice-soul.png"), { cacheControl: "public, max-age=60", customMetadata: { pose: "idle" } });
  return `${m.cacheControl}|${m.customMetadata.pose}|${m.contentType}|${m.metageneration}`;
});
// Fetches the URL without the SDK, so the link has to work by itself. The uploaded file has eight
// bytes, so success reads "200:8".
await step("downloadUrl", async () => { const url = await getDownloadURL(ref(storage, "souls/body_photo/alice-soul.png")); const r = await fetch(url); return r.status + ":" + (await r.arrayBuffer()).byteLength; });
await step("getBytes", async () => (await getBytes(ref(storage, "catalog/catalog.json"))).byteLength);
await step("serverTime", async () => (await httpsCallable(functions, "getServerTimestamp")({})).data.code);
await step("judge", async () => (await httpsCallable(functions, "apiTransparentProxy")({ function_name: "judge_text", data: { uid: "alice", text: "Pip", type: "name" } })).data.code);
console.log(JSON.stringify(results));
// Ends the process even if the SDKs still hold connections open. The exit code is 0 whatever the
// steps did, so the caller has to judge by the printed results.
process.exit(0);
